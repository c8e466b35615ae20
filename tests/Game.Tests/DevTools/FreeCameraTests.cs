/*
 * Drives FreeCamera through scripted touches and checks what it does to the camera's transform, to
 * the follower brain and to UI raycasts. The constructor puts the camera, the brain and the free
 * camera on one object, and Drag installs the script before turning flight on and stepping frames.
 * Each test then reads the transform or the raycast after a known number of frames, so script
 * frame numbers and frame counts must be changed together.
 */
using System.Numerics;
using Brindle;
using Engine;
using Xunit;

namespace Game.Tests.DevTools;

public sealed class FreeCameraTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly FreeCamera _camera;
    private readonly VirtualCameraBrain _brain;

    public FreeCameraTests()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.AddComponent<Camera>();
        _brain = go.AddComponent<VirtualCameraBrain>();
        _camera = go.AddComponent<FreeCamera>();
    }

    public void Dispose() => _w.Dispose();

    private void Drag(string script, int frames)
    {
        _w.World.Input.Source = new ScriptedInput(ScriptedInput.Parse(script, "drag.txt"));
        _camera.TurnOn();
        _w.Frames(frames);
    }

    [Fact]
    public void A_drag_up_on_the_left_half_walks_forward_and_speeds_up_smoothly()
    {
        Drag("2 down 0.25 0.3\n3 move 0.25 0.5", 40);
        var after40 = _camera.Transform.Position;
        _w.Frames(50);
        var after90 = _camera.Transform.Position;

        Assert.Equal(0f, after90.X, 3);
        Assert.Equal(0f, after90.Y, 3);
        // Full speed after the ramp: a second at 14 units a second after 0.8 s of getting there.
        Assert.InRange(after90.Z - after40.Z, 0.98f * FreeCamera.Speed, 1.02f * FreeCamera.Speed);
        // Full speed from the first frame would cover 0.8 times Speed in these 40 frames, so
        // staying under that shows the ramp.
        Assert.InRange(after40.Z, 2f, 0.8f * FreeCamera.Speed);
    }

    [Fact]
    public void A_drag_on_the_right_half_turns_the_view_and_pitch_stops_short_of_straight_down()
    {
        // A sixth of the screen height (160 pixels) to the right is a 30 degree turn; then a drag down most of the screen.
        Drag("2 down 0.6 0.5\n3 move 0.8963 0.5\n4 up 0.8963 0.5\n6 down 0.75 0.9\n7 move 0.75 0.0", 5);
        var forward = _camera.Transform.Forward;
        Assert.Equal(30f, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 0);
        Assert.Equal(0f, _camera.Transform.Position.Z);

        // The first five frames end before the second touch at frame 6; these four take in its
        // press and its move.
        _w.Frames(4);
        float pitch = MathF.Asin(-_camera.Transform.Forward.Y) * 180f / MathF.PI;
        Assert.Equal(FreeCamera.MaxPitch, pitch, 1);
    }

    [Fact]
    public void The_camera_followers_rest_while_it_flies_and_come_back_after()
    {
        Drag("", 2);
        Assert.False(_brain.Enabled);
        Assert.True(_camera.IsOn);
        // While flying, something must catch a ray at the screen's centre; after TurnOff the same
        // point must be free again.
        Assert.NotEmpty(UIEventSystem.RaycastAll(new Vector2(270f, 480f)));
        _camera.TurnOff();
        _w.Frames(1);
        Assert.True(_brain.Enabled);
        Assert.Empty(UIEventSystem.RaycastAll(new Vector2(270f, 480f)));
    }
}
