/*
 * Checks a weapon carried under a ragdoll joint: its damage values, the contacts it reports and
 * its pool of hit particles. MakeRig builds the joint, the fist with its trigger sphere, the
 * broadcaster and the weapon, and records every OnAttacked in the returned Hits list. Contact
 * tests put a Target box within reach and step frames so that physics finds the overlap. Particle
 * tests call EmitHitParticle directly and then look at the pool and the log.
 */
using System.Numerics;
using ActiveRagdoll;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Brawler;

public class WeaponTests
{
    /// <summary>
    /// Hits is the same list the event handler writes to, so it keeps filling after MakeRig
    /// returns.
    /// </summary>
    private sealed record Rig(WeaponNaked Weapon, ActiveRagdollJoint Joint, SphereCollider Collider, List<(Collider Other, Collider Self)> Hits);

    // A fist under a forearm joint, on a kinematic body so real trigger contacts reach it.
    private static Rig MakeRig(bool allowAttack = true, float multiplier = 1f, bool withParticle = true, int poolNum = 5)
    {
        var arm = new GameObject("Forearm");
        arm.SetActive(false);
        var joint = arm.AddComponent<ActiveRagdollJoint>();
        var fist = BrawlerWorld.Child("Fist", arm);
        var collider = fist.AddComponent<SphereCollider>();
        collider.Radius = 0.2f;
        collider.IsTrigger = true;
        fist.AddComponent<Rigidbody>().IsKinematic = true;
        var broadcast = fist.AddComponent<CollisionEventHandlersBroadcast>();
        var weapon = fist.AddComponent<WeaponNaked>();
        // Without a template the weapon gets no particle pool at all.
        var spark = withParticle ? GameObject.CreateTemplate("Spark").AddComponent<ParticleEffect>() : null;
        weapon.Configure(new WeaponBaseSettings
        {
            Broadcasts = new List<CollisionEventHandlersBroadcast> { broadcast },
            MoveAnchor = fist.Transform,
            MoveAnchorRigidbody = null,
            ScaleAnchor = fist.Transform,
            HitParticlePrefab = spark,
            HitParticlPoolNum = poolNum,
        });
        arm.SetActive(true);
        weapon.Initialize(null!, allowAttack, multiplier);
        var hits = new List<(Collider, Collider)>();
        // The subscription is in place before any frame is stepped, so no contact can be missed.
        weapon.OnAttacked += (_, other, self) => hits.Add((other, self));
        return new Rig(weapon, joint, collider, hits);
    }

    /// <summary>
    /// The box reaches 0.25 to each side. Placed at x = 0.3 its near face is at 0.05, well inside
    /// the fist's radius of 0.2, so the two overlap from the start.
    /// </summary>
    private static BoxCollider Target(Vector3 at)
    {
        var go = new GameObject("Target");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        box.IsTrigger = true;
        return box;
    }

    /// <summary>
    /// The expected values are 10 and 20 times the multiplier.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 20f)]
    [InlineData(1.5f, 15f, 30f)]
    [InlineData(0.5f, 5f, 10f)]
    public void The_damage_multiplier_scales_both_damage_values(float multiplier, float expectedDefault, float expectedAttacking)
    {
        using var w = new BrawlerWorld();
        var rig = MakeRig(multiplier: multiplier);

        Assert.Equal(expectedDefault, rig.Weapon.DefaultDamageValue, 4);
        Assert.Equal(expectedAttacking, rig.Weapon.AttackingDamageValue, 4);
    }

    [Fact]
    public void A_touch_raises_on_attacked_with_the_other_collider_and_the_weapons_own()
    {
        using var w = new BrawlerWorld();
        var rig = MakeRig();
        var target = Target(new Vector3(0.3f, 0f, 0f));

        w.Frames(2);

        // The overlap lasts through both frames but counts once, when it begins.
        Assert.Single(rig.Hits);
        Assert.Same(target, rig.Hits[0].Other);
        Assert.Same(rig.Collider, rig.Hits[0].Self);
    }

    [Fact]
    public void After_the_carrying_joint_breaks_contacts_raise_nothing()
    {
        using var w = new BrawlerWorld();
        var rig = MakeRig();
        // The joint was never passed to Configure; the weapon reports the one on its parent
        // object.
        Assert.Same(rig.Joint, rig.Weapon.ConstraintJoint);

        // The joint is broken before the target exists, so a contact made earlier cannot confuse
        // the result.
        rig.Joint.Break(true);
        Target(new Vector3(0.3f, 0f, 0f));
        w.Frames(2);

        Assert.False(rig.Weapon.CanAttack);
        Assert.Empty(rig.Hits);
    }

    [Fact]
    public void A_weapon_entry_that_may_not_attack_never_raises_on_attacked()
    {
        using var w = new BrawlerWorld();
        var rig = MakeRig(allowAttack: false);
        var target = Target(new Vector3(0.3f, 0f, 0f));

        w.Frames(2);
        // The handler is also called by hand, so the empty list shows that the weapon itself
        // refuses the hit and not merely that no contact arrived.
        rig.Weapon.OnTriggerEnterHandler(target, rig.Collider);

        Assert.False(rig.Weapon.CanAttack);
        Assert.Empty(rig.Hits);
    }

    [Fact]
    public void Six_hit_particles_from_a_pool_of_five_reuse_the_first_for_the_sixth()
    {
        using var w = new BrawlerWorld();
        var rig = MakeRig();
        var used = new List<ParticleEffect>();

        for (int i = 0; i < 6; i++)
        {
            // Each hit gets its own x, which makes the effect just emitted the one pool object at
            // that position; Single throws if there is none or more than one.
            var p = new Vector3(i, 1f, 0f);
            rig.Weapon.EmitHitParticle(p);
            used.Add(rig.Weapon.ParticleSystemPool!.PoolObjects.Single(e => e.Transform.Position == p));
        }

        Assert.Equal(5, used.Take(5).Distinct().Count());
        // The sixth hit moves the first effect from x = 0 to x = 5, so the list holds six entries
        // but five different effects.
        Assert.Same(used[0], used[5]);
        Assert.All(used, e => Assert.True(e.IsPlaying));
        Assert.Equal(6, w.Lines("[WeaponBase.EmitHitParticle] p: ").Count(l => l.EndsWith("has pool: True", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_weapon_without_a_particle_template_still_logs_the_hit_without_a_pool()
    {
        using var w = new BrawlerWorld();
        var rig = MakeRig(withParticle: false);

        rig.Weapon.EmitHitParticle(new Vector3(1f, 2f, 3f));

        Assert.Null(rig.Weapon.ParticleSystemPool);
        // The expected text formats the vector in the same way as a log line would, so it does not
        // depend on the number format of the machine.
        Assert.Equal(new[] { $"[WeaponBase.EmitHitParticle] p: {new Vector3(1f, 2f, 3f)} has pool: False" },
            w.Lines("[WeaponBase.EmitHitParticle]"));
    }

    [Fact]
    public void The_hit_particle_pool_lives_under_the_registered_physics_root()
    {
        using var w = new BrawlerWorld();
        var locator = new GameObject("ServiceLocator").AddComponent<ServiceLocator>();
        var root = new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>();
        // The root is registered before MakeRig, because the pool already exists and has its
        // parent by the time that returns.
        locator.Register<PhysicsRoot>(root, allowOverride: true);
        try
        {
            var rig = MakeRig();
            Assert.Same(root.Transform, rig.Weapon.ParticleSystemPool!.RootObj.Transform.Parent);
        }
        finally
        {
            // Removal runs even when the assertion fails, so the registration does not outlast
            // this test.
            locator.Remove<PhysicsRoot>();
        }
    }
}
