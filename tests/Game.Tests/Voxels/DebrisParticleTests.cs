/*
 * Checks how a static mesh takes debris effects from its particle pool when parts are hit or
 * broken, and when it has no pool at all. Each test builds a row of parts, initialises the mesh
 * with a record from WithDebris, and then compares pool entries with part positions. xUnit makes a
 * new instance of the class for each test, so the world field gives every test a fresh world
 * before its body runs.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Voxels;

public class DebrisParticleTests : IDisposable
{
    private readonly VoxelWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static DestructibleVoxelParticle Debris(float duration, float radius = 0.3f)
    {
        var template = GameObject.CreateTemplate("Debris");
        var effect = template.AddComponent<ParticleEffect>();
        effect.Duration = duration;
        // A pooled copy that played by itself would count as busy before any break, and the tests
        // read IsPlaying as proof of an emission.
        effect.PlayOnAwake = false;
        effect.ShapeRadius = radius;
        return template.AddComponent<DestructibleVoxelParticle>();
    }

    /// <summary>
    /// Rate 0 keeps the mesh alive until its last voxel is gone, so breaking a few parts does not
    /// set off its death.
    /// </summary>
    private static DestructibleVoxelStaticMeshAttributes WithDebris(DestructibleVoxelParticle? particle, int pool = 5, bool allow = true) =>
        new() { Particle = particle, ParticlePoolCont = pool, AllowEmitParticleWhenDestructedParts = allow, VoxelHitPointPartsRate = 0f };

    [Fact]
    public void A_busy_pooled_particle_is_skipped_so_the_sixth_quick_break_emits_nothing()
    {
        var prop = new VoxelPropFixture(8);
        prop.Initialize(WithDebris(Debris(duration: 2f)));
        var pool = prop.Mesh.ParticlesPool!.PoolObjects;
        Assert.Equal(5, pool.Count);

        // Six breaks two frames apart span 12 frames of 1/60 s, or 0.2 s, so all five effects of 2
        // s are still playing at the sixth.
        for (int i = 0; i < 6; i++)
        {
            prop.Parts[i].Destruct(null);
            _world.Frames(2);
        }
        Assert.All(pool, p => Assert.True(p.IsPlaying));
        // Parts stand 2 units apart along x, so x alone tells which part an entry was emitted for;
        // part 5 is at x = 10.
        for (int i = 0; i < 5; i++) Assert.Equal(prop.Parts[i].Transform.Position.X, pool[i].Transform.Position.X, 3);
        Assert.DoesNotContain(pool, p => MathF.Abs(p.Transform.Position.X - prop.Parts[5].Transform.Position.X) < 0.01f);

        // Once the first has finished, the next break in turn uses it again.
        _world.Seconds(2.5f);
        var at = prop.Parts[6].Transform.Position;
        prop.Parts[6].Destruct(null);
        // The skipped sixth break still used up entry 0's turn, so the seventh takes entry 1.
        Assert.True(pool[1].IsPlaying);
        Assert.Equal(at, pool[1].Transform.Position);
    }

    [Fact]
    public void Damage_keeps_the_effects_own_radius_and_a_given_radius_is_scaled_with_the_mesh()
    {
        var prop = new VoxelPropFixture(3);
        prop.Root.Transform.LocalScale = new Vector3(0.5f);
        prop.Initialize(WithDebris(Debris(duration: 0.1f, radius: 0.3f)));
        var pool = prop.Mesh.ParticlesPool!.PoolObjects;

        prop.Parts[0].ApplyDamage(1f);
        var effect = pool[0].GetComponent<ParticleEffect>()!;
        Assert.True(effect.IsPlaying);
        Assert.Equal(0.3f, effect.ShapeRadius);
        Assert.Equal(0.3f, pool[0].DefaultRadius);
        Assert.Equal(0.5f, pool[0].Transform.LossyScale.X, 4);

        // The given radius of 2 is multiplied by the mesh's scale of 0.5, giving 1, while the
        // position is used as it stands.
        prop.Mesh.EmitParticle(new DestructibleVoxelParticleParams(new Vector3(1, 2, 3)), 2f);
        Assert.Equal(1f, pool[1].GetComponent<ParticleEffect>()!.ShapeRadius, 4);
        Assert.Equal(new Vector3(1, 2, 3), pool[1].Transform.Position);
    }

    [Fact]
    public void Without_permission_or_any_template_there_is_no_pool_and_nothing_is_ever_emitted()
    {
        var denied = new VoxelPropFixture(3, name: "Denied");
        denied.Initialize(WithDebris(Debris(1f), allow: false));
        var bare = new VoxelPropFixture(3, name: "Bare");
        bare.Initialize(WithDebris(null));
        Assert.Null(denied.Mesh.ParticlesPool);
        Assert.Null(bare.Mesh.ParticlesPool);

        // A hit, a break and the mesh's death are each tried, since debris could come from any of
        // them. The template made by Debris is not counted by the search below.
        denied.Parts[0].ApplyDamage(1f);
        denied.Parts[1].Destruct(null);
        denied.Mesh.Dead();
        Assert.Empty(_world.World.FindObjectsOfType<DestructibleVoxelParticle>());
    }

    [Fact]
    public void The_meshs_own_debris_stands_in_when_its_record_names_none()
    {
        var prop = new VoxelPropFixture(2);
        // The fallback has to be set before Initialize, which builds the pool; the pool's size
        // still comes from the record.
        prop.Mesh.Configure(Debris(1f));
        prop.Initialize(WithDebris(null, pool: 3));
        Assert.Equal(3, prop.Mesh.ParticlesPool!.PoolObjects.Count);
    }
}
