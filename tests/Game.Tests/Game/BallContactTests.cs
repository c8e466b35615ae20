/*
 * Runs a level in a test world until the ball has met what stands in its way, then inspects the
 * struck object and the player. Both tests also require the player to be still Running and the log
 * free of errors, so a hit must neither stop the run nor fail quietly.
 */
using Engine;
using Xunit;

namespace Game.Tests.Game;

/// <summary>What the rolling ball does to the crowd figures and voxel enemies standing on its track.</summary>
public sealed class BallContactTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Ball_throws_a_crowd_figure_forward_and_up_once()
    {
        _w.Play(TestWorld.Straight("Crowd", 1, 60f));
        _w.Frames(1);
        var data = CrowdContent.LoadData()!;
        var figure = EngineObject.Instantiate(CrowdContent.CreateCharacterTemplate(data), _w.Level.Transform);
        figure.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, 20f);
        figure.Initialize(true);

        // StepUntil gives up after 5 seconds and returns false, so a missed figure fails the test
        // instead of hanging it.
        Assert.True(_w.StepUntil(() => figure.IsDead, 5f));
        _w.Frames(2);
        var velocity = figure.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(velocity.Z > 5f && velocity.Y > 0f, $"thrown at {velocity}");
        Assert.Equal(Player.PlayerState.Running, _w.Player.CurrentState);
        Assert.Equal(1, _w.Player.CurrentScore);
        _w.AssertNoErrors();
    }

    [Fact]
    public void Ball_smashes_the_voxel_enemy_that_the_level_spawns()
    {
        var enemy = _w.PlayWithEnemy("Enemy", 60f, 25f);
        Assert.NotNull(enemy);

        // The wait is for distance, not for a hit, so a ball held up by the enemy fails here.
        Assert.True(_w.StepUntil(() => _w.Player.Body!.Transform.Position.Z > 30f, 5f));
        var ragdoll = enemy.DestructibleVoxelRagdoll!;
        // One broken joint and one destroyed part are enough; which ones they are is left open.
        Assert.Contains(ragdoll.ActiveRagdollJoints, j => j.IsBroken);
        Assert.Contains(ragdoll.DestructibleVoxelSkinnedMesh!.VoxelBones.SelectMany(b => b.VoxelParts), p => p.IsDestructed);
        Assert.Equal(Player.PlayerState.Running, _w.Player.CurrentState);
        _w.AssertNoErrors();
    }
}
