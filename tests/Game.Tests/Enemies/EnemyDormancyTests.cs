/*
 * Plays a level with one enemy far down the track and follows it through sleep, waking and
 * destruction. One test lets the approaching ball wake it and then smash it; the other wakes it by
 * damage while the ball is still far off. Both first run 1.5 seconds so that the enemy is dormant,
 * then check bodies, joints and lump colliders together, since all three change with that state.
 */
using Engine;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Enemies;

/// <summary>
/// A standing enemy far ahead of the ball leaves the solver and goes on idling as its twin does; it is awake,
/// whole and solid again before the ball arrives.
/// </summary>
public sealed class EnemyDormancyTests : IDisposable
{
    private const float EnemyZ = 80f;
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private VoxelCharacter PlayWithFarEnemy()
    {
        return _w.PlayWithEnemy("FarEnemy", 120f, EnemyZ);
    }

    private static IEnumerable<DestructibleVoxelParts> Lumps(VoxelCharacter c) =>
        c.DestructibleVoxelRagdoll!.DestructibleVoxelSkinnedMesh!.VoxelParts;

    private float BallZ => _w.Player.Body!.Position.Z;

    [Fact]
    public void A_far_enemy_idles_as_its_twin_does_and_wakes_whole_before_the_ball_smashes_it()
    {
        var c = PlayWithFarEnemy();
        var controller = c.DestructibleVoxelRagdoll!.ActiveRagdollController!;
        var hips = controller.RootActiveRagdollJoint!;
        _w.Seconds(1.5f);

        Assert.True(controller.IsDormant, $"awake with the ball {EnemyZ - BallZ} away");
        Assert.All(controller.ActiveRagdollJoints, j => Assert.True(j.Rigidbody!.IsKinematic && j.ConfigurableJoint!.Suspended, $"{j.Name} is simulated"));
        Assert.All(Lumps(c), p => Assert.False(p.Collider!.Enabled));
        var pose = hips.Transform.Position;
        var facing = hips.Transform.Forward;
        var limbs = controller.ActiveRagdollJoints.Where(j => !j.IsRootJoint).ToList();
        var before = limbs.Select(j => j.Transform.LocalRotation).ToList();
        _w.Seconds(0.5f);
        Assert.Equal(pose, hips.Transform.Position);
        // The ball comes along positive Z, so facing it means a forward Z near -1; -0.97 allows
        // about 14 degrees off.
        Assert.True(facing.Z < -0.97f, $"faces {facing}");
        // Each limb keeps its twin bone's local rotation, which the idle cycle keeps changing.
        _w.Frames(1);
        Assert.All(limbs, j => Assert.True(MathEx.Angle(j.TargetTransform!.LocalRotation, j.Transform.LocalRotation) < 3f, $"{j.Name} is off its twin"));
        // At least one limb must have turned by more than a degree since the earlier snapshot;
        // otherwise a frozen pose could pass the twin check above.
        Assert.Contains(limbs, j => MathEx.Angle(before[limbs.IndexOf(j)], j.Transform.LocalRotation) > 1f);

        Assert.True(_w.StepUntil(() => !controller.IsDormant, 10f));
        // The one unit of slack covers the ball's travel up to the step in which the waking is
        // seen.
        Assert.True(EnemyZ - BallZ > VoxelCharacter.WakeDistance - 1f, $"woke with the ball {EnemyZ - BallZ} away");
        Assert.All(Lumps(c), p => Assert.True(p.Collider!.Enabled && !p.IsDestructed));
        // Colliders are checked right at waking, but bodies and joints only after this second, by
        // when none may still be posed.
        _w.Seconds(1f);
        Assert.All(controller.ActiveRagdollJoints, j => Assert.False(j.Rigidbody!.IsKinematic || j.ConfigurableJoint!.Suspended, $"{j.Name} is still posed"));
        // Woken where it slept: no drop, no sinking, still facing the ball.
        Assert.True(System.Numerics.Vector3.Distance(pose, hips.Transform.Position) < 0.02f, $"{pose} -> {hips.Transform.Position}");
        Assert.True(hips.Transform.Forward.Z < -0.97f);

        Assert.True(_w.StepUntil(() => BallZ > EnemyZ + 5f, 10f));
        Assert.Contains(controller.ActiveRagdollJoints, j => j.IsBroken);
        Assert.Contains(Lumps(c), p => p.IsDestructed);
        _w.AssertNoErrors();
    }

    [Fact]
    public void Damage_wakes_a_sleeping_enemy_at_once_so_its_lumps_fly_off_solid()
    {
        var c = PlayWithFarEnemy();
        var controller = c.DestructibleVoxelRagdoll!.ActiveRagdollController!;
        _w.Seconds(1.5f);
        Assert.True(controller.IsDormant);

        var head = controller.ActiveRagdollJoints.Single(j => j.Name == "Head");
        // The hit is placed one unit in front of the head, on the side the ball would come from.
        c.ApplyDamageToJoint(head.WorldPosition + new System.Numerics.Vector3(0f, 0f, -1f), head, 10000f);
        _w.Frames(2);

        Assert.False(controller.IsDormant);
        // The one hit on the head destroys every lump, and each needs a body of its own and a
        // solid collider to fly off.
        Assert.All(Lumps(c), p => Assert.True(p.IsDestructed && p.Rigidbody is not null && p.Collider!.Enabled && !p.Collider.IsTrigger));
        _w.AssertNoErrors();
    }
}
