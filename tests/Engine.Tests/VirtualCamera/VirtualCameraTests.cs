/*
 * Steps a test world frame by frame and checks where the brain's transform ends up as cameras are
 * switched, retargeted or extended. Camera, Point and Brain build the scene objects. A test then
 * changes a target, a camera or an extension, advances the world with Frames and reads the brain's
 * transform, so a change has to be made before the frame that should show it. Camera turns follow
 * damping off, which makes positions exact unless a test sets damping itself.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.VirtualCamera;

public sealed class VirtualCameraTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no scene object carries
    /// over from one case to the next.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class StageRecorder : VirtualCameraExtension
    {
        public readonly List<CameraStage> Stages = new();
        /// <summary>
        /// Null means record only; a value also pins the camera's X.
        /// </summary>
        public float? LockX;

        protected internal override void PostPipelineStageCallback(Engine.VirtualCamera virtualCamera, CameraStage stage, ref CameraState state, float deltaTime)
        {
            Stages.Add(stage);
            // The state comes in by reference, so this write goes back to the pipeline. Finalize
            // is the last stage of a frame, so no later stage can move X again.
            if (stage == CameraStage.Finalize && LockX is float x) state.RawPosition.X = x;
        }
    }

    private static Engine.VirtualCamera Camera(string name, int priority, Transform? follow = null)
    {
        var go = new GameObject(name);
        var cam = go.AddComponent<Engine.VirtualCamera>();
        cam.Priority = priority;
        cam.Follow = follow;
        // With zero damping the camera is at its goal after one frame, which lets tests compare
        // positions exactly.
        cam.FollowDamping = Vector3.Zero;
        return cam;
    }

    private static Transform Point(string name, Vector3 position)
    {
        var t = new GameObject(name).Transform;
        t.Position = position;
        return t;
    }

    private static VirtualCameraBrain Brain() => new GameObject("Main Camera").AddComponent<VirtualCameraBrain>();

    [Fact]
    public void Brain_follows_the_highest_priority_camera_and_the_last_enabled_on_a_tie()
    {
        var brain = Brain();
        var low = Camera("low", 5, Point("a", new Vector3(1, 0, 0)));
        var high = Camera("high", 20, Point("b", new Vector3(2, 0, 0)));
        // Has the same priority as high but is enabled after it, so it wins the tie.
        var tie = Camera("tie", 20, Point("c", new Vector3(3, 0, 0)));
        low.FollowOffset = high.FollowOffset = tie.FollowOffset = Vector3.Zero;

        _world.Frames(1);
        Assert.Same(tie, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(3, 0, 0), brain.Transform.Position);

        tie.Enabled = false;
        _world.Frames(1);
        Assert.Same(high, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(2, 0, 0), brain.Transform.Position);

        // Deactivating the whole object must take the camera out of the choice just as disabling
        // the component did above.
        high.GameObject.SetActive(false);
        _world.Frames(1);
        Assert.Same(low, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), brain.Transform.Position);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Follow_damping_closes_ninety_nine_percent_of_the_gap_in_its_time_at_any_frame_rate(int framesPerSecond)
    {
        var brain = Brain();
        var target = Point("target", Vector3.Zero);
        var cam = Camera("cam", 10, target);
        cam.FollowOffset = new Vector3(0, 2, -6);
        // X and Z take one second to close 99% of a gap; Y has no damping and arrives at once.
        cam.FollowDamping = new Vector3(1f, 0f, 1f);

        float dt = 1f / framesPerSecond;
        // The first frame lands on target plus offset in spite of the damping, which gives the
        // glide below a known start.
        _world.Frames(1, dt);
        Assert.Equal(new Vector3(0, 2, -6), brain.Transform.Position);

        target.Position = new Vector3(10, 5, 100);
        // This many frames of dt add up to one second. X has 1% of 10 left, so 9.9; Y is 5 + 2 =
        // 7; Z goes from -6 towards 94, a gap of 100, and stops 1 short at 93.
        _world.Frames(framesPerSecond, dt);
        var p = brain.Transform.Position;
        Assert.Equal(9.9f, p.X, 3);
        Assert.Equal(7f, p.Y, 4);
        Assert.Equal(93f, p.Z, 2);
    }

    [Fact]
    public void Aim_turns_only_once_the_target_leaves_the_dead_zone()
    {
        var brain = Brain();
        var look = Point("look", new Vector3(0, 0, 10));
        var cam = Camera("cam", 10);
        cam.LookAt = look;
        cam.AimDamping = 0f;
        cam.AimDeadZoneAngle = 10f;

        _world.Frames(1);
        Assert.Equal(0f, MathEx.Angle(brain.Transform.Forward, MathEx.Forward), 3);

        look.Position = new Vector3(1, 0, 10); // about 5.7 degrees off
        _world.Frames(1);
        Assert.Equal(0f, MathEx.Angle(brain.Transform.Forward, MathEx.Forward), 3);

        look.Position = new Vector3(5, 0, 10); // about 26.6 degrees off
        _world.Frames(1);
        // Once outside the zone the camera turns to the target itself, not just to the edge of the
        // zone, because aim damping is 0.
        Assert.Equal(0f, MathEx.Angle(brain.Transform.Forward, new Vector3(5, 0, 10)), 1);
    }

    [Fact]
    public void Extensions_run_after_every_stage_in_order_and_their_changes_reach_the_camera()
    {
        var brain = Brain();
        var cam = Camera("cam", 10, Point("target", new Vector3(4, 0, 0)));
        cam.FollowOffset = Vector3.Zero;
        var recorder = cam.GameObject.AddComponent<StageRecorder>();
        recorder.LockX = -2f;

        _world.Frames(2);
        // Two frames of four stages each.
        Assert.Equal(
            new[] { CameraStage.Body, CameraStage.Aim, CameraStage.Noise, CameraStage.Finalize, CameraStage.Body, CameraStage.Aim, CameraStage.Noise, CameraStage.Finalize },
            recorder.Stages);
        Assert.Equal(new Vector3(-2, 0, 0), brain.Transform.Position);
        // The change is kept in the camera's own state as well as in the brain's transform.
        Assert.Equal(new Vector3(-2, 0, 0), cam.State.RawPosition);

        recorder.Enabled = false;
        _world.Frames(1);
        // A disabled extension is not called, so the count stays at 8 and X returns to the
        // target's 4.
        Assert.Equal(8, recorder.Stages.Count);
        Assert.Equal(new Vector3(4, 0, 0), brain.Transform.Position);
    }

    [Fact]
    public void Camera_that_becomes_live_jumps_to_its_goal_instead_of_gliding()
    {
        var brain = Brain();
        var first = Camera("first", 10, Point("a", new Vector3(0, 0, 0)));
        var second = Camera("second", 5, Point("b", new Vector3(50, 0, 0)));
        first.FollowOffset = second.FollowOffset = Vector3.Zero;
        second.FollowDamping = new Vector3(5f);
        // Starts far on the other side, so a glide from here would leave the brain near -50 rather
        // than at 50.
        second.Transform.Position = new Vector3(-50, 0, 0);

        _world.Frames(1);
        first.Enabled = false;
        _world.Frames(1);
        Assert.Equal(new Vector3(50, 0, 0), brain.Transform.Position);

        second.Follow!.Position = new Vector3(60, 0, 0);
        _world.Frames(1);
        // Now that the camera is live, damping applies: a 60 Hz frame closes only about 0.15 of
        // the 10 units. The range proves that it moved but did not jump.
        Assert.InRange(brain.Transform.Position.X, 50.01f, 51f);
    }
}
