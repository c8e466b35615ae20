/*
 * Checks that EnemyRehearsal.Run leaves no trace in the world that is current when it is called,
 * and that enemies spawned afterwards still break under the ball.
 */
using Engine;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Enemies;

public sealed class EnemyRehearsalTests
{
    [Fact]
    public void A_rehearsal_leaves_the_current_world_its_objects_random_draws_and_the_log_as_they_were()
    {
        using var w = new TestWorld(seed: 5);
        var roots = w.World.Roots.ToList();
        // A second generator with the same seed gives the world's first draw in advance; a single
        // draw taken by the rehearsal would shift it.
        uint expectedDraw = new RandomSource(5).NextUInt();

        EnemyRehearsal.Run();

        Assert.Same(w.World, World.Current);
        Assert.Equal(roots, w.World.Roots);
        Assert.Equal(expectedDraw, w.World.Random.NextUInt());
        Assert.Empty(Log.Captured);
    }

    [Fact]
    public void After_a_rehearsal_an_enemy_in_play_still_shatters_under_the_ball()
    {
        using var w = new TestWorld();
        EnemyRehearsal.Run();
        var joints = w.PlayWithEnemy("OneEnemy", 60f, 20f).DestructibleVoxelRagdoll!.ActiveRagdollJoints.ToList();

        Assert.True(w.StepUntil(() => w.Player.Body!.Position.Z > 25f, 10f));

        Assert.Contains(joints, j => j.IsBroken);
        w.AssertNoErrors();
    }
}
