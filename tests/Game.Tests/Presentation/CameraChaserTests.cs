/*
 * Checks the camera helpers: the controller that eases two proxies after their targets, the X
 * lock, and the billboard that copies the main camera's rotation. The virtual camera follows and
 * looks at the proxies, not the targets, so the smoothing happens before the camera sees any
 * movement. BuildRig wires these objects together, and the tests then move targets and step the
 * PresentationWorld. Expected positions follow from each step closing a fixed share of the
 * remaining gap, a tenth by default.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Utilities.Scripts;
using Xunit;
using static Game.Tests.Support.PresentationWorld;

namespace Game.Tests.Presentation;

public sealed class CameraChaserTests : IDisposable
{
    private readonly PresentationWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class Rig
    {
        public required VirtualCameraController Controller;
        public required VirtualCamera Camera;
        public required Transform Follow;
        public required Transform LookAt;
        public required Transform FollowProxy;
        public required Transform LookAtProxy;
    }

    private static Rig BuildRig(Vector3 follow, Vector3 lookAt)
    {
        var cam = new GameObject("vcam").AddComponent<VirtualCamera>();
        var followT = Point("ball", follow);
        var lookT = Point("ahead", lookAt);
        // The proxies start far from any target used here, so finding them on the targets later
        // proves that the controller moved them.
        var followProxy = Point("follow proxy", new Vector3(99));
        var lookProxy = Point("look proxy", new Vector3(-99));
        var controller = Build<VirtualCameraController>("rig", c =>
        {
            c.Configure(cam, followT, lookT, followProxy, lookProxy);
        });
        return new Rig { Controller = controller, Camera = cam, Follow = followT, LookAt = lookT, FollowProxy = followProxy, LookAtProxy = lookProxy };
    }

    [Fact]
    public void Controller_points_the_camera_at_its_proxies_and_starts_them_on_the_targets()
    {
        var rig = BuildRig(new Vector3(1, 2, 3), new Vector3(4, 5, 6));

        Assert.Same(rig.FollowProxy, rig.Camera.Follow);
        Assert.Same(rig.LookAtProxy, rig.Camera.LookAt);
        Assert.Equal(new Vector3(1, 2, 3), rig.FollowProxy.Position);
        Assert.Equal(new Vector3(4, 5, 6), rig.LookAtProxy.Position);
        _world.AssertNoErrors();
    }

    [Fact]
    public void Follow_proxy_closes_a_tenth_of_the_gap_per_step_and_trails_a_constant_speed_target_at_a_constant_lag()
    {
        var rig = BuildRig(Vector3.Zero, Vector3.Zero);
        // The gap of 10 shrinks to nine tenths of itself per step: 9, then 8.1, then 7.29.
        rig.Follow.Position = new Vector3(0, 0, 10);

        var gaps = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            _world.Frames(1);
            gaps.Add(10f - rig.FollowProxy.Position.Z);
        }
        Assert.Equal(new[] { 9f, 8.1f, 7.29f }, gaps.Select(g => MathF.Round(g, 4)));

        // Moving 0.1 per step, the lag settles where 10 per cent of it equals 0.9 of a step: 0.9.
        for (int i = 0; i < 300; i++)
        {
            // The target moves before the step, so a lag L becomes (L + 0.1) * 0.9, which stays
            // the same at L = 0.9. After 300 steps nothing measurable is left of the starting gap.
            rig.Follow.Position += new Vector3(0, 0, 0.1f);
            _world.Frames(1);
        }
        float lag = rig.Follow.Position.Z - rig.FollowProxy.Position.Z;
        Assert.Equal(0.9f, lag, 3);
    }

    [Fact]
    public void Multipliers_are_read_on_every_step()
    {
        var rig = BuildRig(Vector3.Zero, Vector3.Zero);
        rig.Follow.Position = new Vector3(10, 0, 0);
        rig.LookAt.Position = new Vector3(10, 0, 0);
        // Set after the controller was built, so values copied once at its start would fail here.
        // 0.5 closes half of the gap of 10 in one step, and 0 holds the look-at proxy still.
        rig.Controller.FollowChaserDeltaMultiplier = 0.5f;
        rig.Controller.LookAtChaserDeltaMultiplier = 0f;

        _world.Frames(1);
        Assert.Equal(5f, rig.FollowProxy.Position.X, 4);
        Assert.Equal(0f, rig.LookAtProxy.Position.X, 4);
    }

    [Fact]
    public void Stop_makes_both_proxies_glide_towards_the_same_point()
    {
        var rig = BuildRig(new Vector3(0, 0, 0), new Vector3(0, 0, 20));
        var stop = Point("stop", new Vector3(5, 0, 10));
        // The follow proxy heads from z 0 and the look-at proxy from z 20 to the stop at z 10, so
        // a tenth of each gap takes them to 1 and 19.
        rig.Controller.Stop(stop);

        _world.Frames(1);
        Assert.Equal(new Vector3(0.5f, 0, 1), rig.FollowProxy.Position);
        Assert.Equal(new Vector3(0.5f, 0, 19), rig.LookAtProxy.Position);

        // The remaining gap is multiplied by 0.9 per step, so after 200 more steps it is far below
        // the tolerance.
        _world.Frames(200);
        Assert.True(Vector3.Distance(rig.FollowProxy.Position, stop.Position) < 1e-3f);
        Assert.True(Vector3.Distance(rig.LookAtProxy.Position, stop.Position) < 1e-3f);
    }

    [Fact]
    public void Destroyed_target_leaves_its_proxy_where_it_is()
    {
        var rig = BuildRig(Vector3.Zero, Vector3.Zero);
        rig.Follow.Position = new Vector3(0, 0, 10);
        _world.Frames(1);
        // The one step before this closed a tenth of 10, so the proxy must stay at 1 through the
        // five steps that follow, without an error.
        EngineObject.DestroyImmediate(rig.Follow.GameObject);
        _world.Frames(5);
        Assert.Equal(1f, rig.FollowProxy.Position.Z, 4);
        _world.AssertNoErrors();
    }

    /// <summary>
    /// Records the camera's X at each pipeline stage, so a test can tell at which stage a value
    /// changed.
    /// </summary>
    private sealed class StageProbe : VirtualCameraExtension
    {
        public readonly List<(CameraStage Stage, float X)> Seen = new();

        protected override void PostPipelineStageCallback(VirtualCamera virtualCamera, CameraStage stage, ref CameraState state, float deltaTime) =>
            Seen.Add((stage, state.RawPosition.X));
    }

    [Fact]
    public void X_lock_pins_only_the_final_position_and_the_real_camera_follows_it()
    {
        var rig = BuildRig(new Vector3(3, 0, 0), new Vector3(3, 0, 10));
        // Without damping the camera sits at the target plus this offset, (3, 4, -8), after a
        // single step, and only X is then changed by the lock.
        rig.Camera.FollowOffset = new Vector3(0, 4, -8);
        rig.Camera.FollowDamping = Vector3.Zero;
        var xLock = rig.Camera.GameObject.AddComponent<VirtualCameraXLock>();
        xLock.m_XPosition = 0.5f;
        // Added after the lock, and what it records at Finalize is already the locked 0.5, while
        // the three earlier stages still show 3.
        var probe = rig.Camera.GameObject.AddComponent<StageProbe>();
        var brain = new GameObject("Main Camera").AddComponent<VirtualCameraBrain>();

        _world.Frames(1);

        Assert.Equal(new[] { (CameraStage.Body, 3f), (CameraStage.Aim, 3f), (CameraStage.Noise, 3f), (CameraStage.Finalize, 0.5f) }, probe.Seen);
        Assert.Equal(new Vector3(0.5f, 4, -8), brain.Transform.Position);
    }

    [Fact]
    public void Billboard_takes_the_main_cameras_rotation_every_step()
    {
        // An untagged camera facing the other way, so a billboard that took just any camera would
        // end up visibly wrong.
        var other = new GameObject("Other Camera").AddComponent<Camera>();
        other.Transform.Rotation = MathEx.Euler(0, 180, 0);
        var main = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var sign = new GameObject("Sign").AddComponent<LookAtCamera>();
        sign.Transform.Rotation = MathEx.Euler(10, 20, 30);

        main.Transform.Rotation = MathEx.Euler(35, -10, 0);
        _world.Frames(1);
        Assert.True(MathEx.Angle(main.Transform.Rotation, sign.Transform.Rotation) < 0.01f);

        // A second turn shows that the rotation is copied again on later steps, not just on the
        // first.
        main.Transform.Rotation = MathEx.Euler(20, 45, 0);
        _world.Frames(1);
        Assert.True(MathEx.Angle(main.Transform.Rotation, sign.Transform.Rotation) < 0.01f);
    }
}
