/*
 * Checks how TransformChaser moves its object toward a target from step to step: the offset, the
 * axis locks, snapping, pausing and losing the target. Each test builds a chaser with the Chaser
 * helper and usually calls StartChase on a Point target, then advances the world by whole frames
 * and compares positions. xUnit makes a new instance for each test case, so each case starts with
 * its own world, which Dispose tears down afterwards.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;
using static Game.Tests.Support.PresentationWorld;

namespace Game.Tests.Presentation;

public sealed class TransformChaserTests : IDisposable
{
    private readonly PresentationWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The multiplier, the locks and the starting position are set inside the build callback, so
    /// they are in place before a test runs its first frame.
    /// </summary>
    private static TransformChaser Chaser(Vector3 at, float multiplier, bool lockX = false, bool lockY = false, bool lockZ = false)
    {
        var chaser = Build<TransformChaser>("chaser", c =>
        {
            c.Configure(multiplier, lockX, lockY, lockZ);
            c.Transform.Position = at;
        });
        return chaser;
    }

    [Fact]
    public void Start_chase_with_an_offset_moves_the_object_by_the_offset_on_the_first_step()
    {
        var chaser = Chaser(new Vector3(0, 0, 0), 0.5f);
        var target = Point("target", new Vector3(0, 0, 0));
        chaser.StartChase(target, new Vector3(1, 2, 3));

        _world.Frames(1);
        // The offset is applied in full here; closing half of the gap would have given (0.5, 1,
        // 1.5).
        Assert.Equal(new Vector3(1, 2, 3), chaser.Transform.Position);

        target.Position = new Vector3(10, 0, 0);
        _world.Frames(1);
        // Now the multiplier works on the gap to target plus offset: x starts at 1, aims at 11 and
        // covers half, 1 + 0.5 * 10 = 6.
        Assert.Equal(new Vector3(6, 2, 3), chaser.Transform.Position);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void Locked_axis_holds_the_offset_whatever_the_target_does(bool lockX, bool lockY, bool lockZ)
    {
        var chaser = Chaser(Vector3.Zero, 1f, lockX, lockY, lockZ);
        var target = Point("target", new Vector3(5, 6, 7));
        var offset = new Vector3(0.5f, 1.5f, -2f);
        chaser.StartChase(target, offset);
        _world.Frames(3);

        var p = chaser.Transform.Position;
        // With multiplier 1 a free axis lands on target plus offset, 5 + 0.5 on x, while a locked
        // axis takes the offset alone as its coordinate.
        Assert.Equal(lockX ? 0.5f : 5.5f, p.X, 4);
        Assert.Equal(lockY ? 1.5f : 7.5f, p.Y, 4);
        Assert.Equal(lockZ ? -2f : 5f, p.Z, 4);
    }

    [Fact]
    public void Sync_jumps_to_the_target_plus_offset_ignoring_the_locks()
    {
        var chaser = Chaser(Vector3.Zero, 0.1f, lockY: true);
        var target = Point("target", new Vector3(5, 6, 7));
        chaser.StartChase(target, new Vector3(0, 1, 0));
        chaser.Sync();
        Assert.Equal(new Vector3(5, 7, 7), chaser.Transform.Position);

        // The chaser sits on the target, so the next step only applies the lock.
        _world.Frames(1);
        Assert.Equal(new Vector3(5, 1, 7), chaser.Transform.Position);
    }

    [Fact]
    public void Paused_chase_keeps_its_target_and_resumes_stopped_chase_forgets_it()
    {
        var chaser = Chaser(Vector3.Zero, 1f);
        var target = Point("target", new Vector3(1, 0, 0));
        chaser.StartChase(target, Vector3.Zero);
        _world.Frames(1);

        chaser.PauseChase();
        target.Position = new Vector3(2, 0, 0);
        _world.Frames(2);
        Assert.Equal(new Vector3(1, 0, 0), chaser.Transform.Position);
        Assert.Same(target, chaser.CurrentTargetTransform);

        // A paused chase still has its target, so setting the flag is enough to resume.
        chaser.IsEnabledChase = true;
        _world.Frames(1);
        Assert.Equal(new Vector3(2, 0, 0), chaser.Transform.Position);

        chaser.StopChase();
        // After StopChase the same flag moves nothing, because there is no target left to follow.
        chaser.IsEnabledChase = true;
        target.Position = new Vector3(3, 0, 0);
        _world.Frames(1);
        Assert.Null(chaser.CurrentTargetTransform);
        Assert.Equal(new Vector3(2, 0, 0), chaser.Transform.Position);
    }

    [Fact]
    public void Destroyed_target_counts_as_no_target_and_the_object_stays_put()
    {
        var chaser = Chaser(Vector3.Zero, 1f);
        var target = Point("target", new Vector3(4, 0, 0));
        chaser.StartChase(target, Vector3.Zero);
        _world.Frames(1);
        // Nothing tells the chaser that the target is gone, so the next steps have to notice it
        // themselves and neither move nor log an error.
        EngineObject.DestroyImmediate(target.GameObject);
        _world.Frames(3);
        Assert.Equal(new Vector3(4, 0, 0), chaser.Transform.Position);
        _world.AssertNoErrors();
    }
}
