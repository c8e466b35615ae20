/*
 * Checks the camera rig against a moving ball: following, shake and slowed time on hits, the sea's
 * colour per level, and copying with a template. The constructor builds a camera, attaches a rig
 * to it and lets the rig follow a ball that stands 1.5 to the right of the track centre. Tests
 * then set the ball's velocity or scale, run frames and compare the camera with the rig's own
 * constants, so tuning SideFollow or CameraOffset moves most expected values along with it.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;
using static Game.Tests.Support.PresentationWorld;

namespace Game.Tests.Presentation;

public sealed class PresentationRigTests : IDisposable
{
    private readonly PresentationWorld _world = new();
    private readonly Camera _camera;
    private readonly PresentationRig _rig;
    private readonly Rigidbody _ball;

    public PresentationRigTests()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        _camera = cameraObject.AddComponent<Camera>();
        _rig = PresentationRig.AttachTo(_camera, trackCenterX: 0f);

        var ball = new GameObject("Ball");
        // The ball stays inactive until its collider, body and relay are in place, so they wake
        // together and fully set up.
        ball.SetActive(false);
        ball.Transform.Position = new Vector3(1.5f, 0.5f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        _ball = ball.AddComponent<Rigidbody>();
        // Without gravity the ball keeps its height of 0.5 over an empty scene, so only the
        // velocity a test sets moves it.
        _ball.UseGravity = false;
        var relay = ball.AddComponent<CollisionEventHandlersBroadcast>();
        ball.SetActive(true);
        // The first tag list names what only shakes the camera, the second what also slows time.
        _rig.Follow(ball.Transform, relay, new[] { "CrowdCharacter" }, new[] { "VoxelParts" });
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Triggers report the contact without pushing back, so the ball passes through several
    /// obstacles in a row. They share its x and y to lie squarely in its path.
    /// </summary>
    private static void Obstacle(string tag, float z)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = new Vector3(1.5f, 0.5f, z);
        go.AddComponent<BoxCollider>().IsTrigger = true;
    }

    [Fact]
    public void Camera_cuts_to_the_ball_then_trails_it_on_the_track_centre_line()
    {
        _world.Frames(1);
        // On the centre line, leaning part of the way towards the ball standing 1.5 to its right.
        var expected = new Vector3(PresentationRig.SideFollow * 1.5f, 0.5f, 0f) + PresentationRig.CameraOffset;
        Assert.True(Vector3.Distance(expected, _camera.Transform.Position) < 0.05f, $"camera at {_camera.Transform.Position}");

        // At 10 units a second, 100 steps of 0.02 seconds carry the ball 20 units. The smoothed
        // camera may lag, so up to 3 units beyond the resting distance are allowed.
        _ball.Velocity = new Vector3(0f, 0f, 10f);
        _world.Frames(100);
        var ball = _ball.Transform.Position;
        var cam = _camera.Transform.Position;
        Assert.Equal(PresentationRig.SideFollow * 1.5f, cam.X, 3);
        Assert.InRange(ball.Z - cam.Z, -PresentationRig.CameraOffset.Z, -PresentationRig.CameraOffset.Z + 3f);
        // Looking down the track ahead of the ball: forward and downwards, not sideways.
        var forward = _camera.Transform.Forward;
        Assert.True(forward.Z > 0.7f && forward.Y < -0.3f && MathF.Abs(forward.X) < 0.05f, $"forward {forward}");
        Assert.Same(_rig.VirtualCamera, _camera.Transform.Parent!.GetComponent<VirtualCameraBrain>()!.ActiveVirtualCamera);
        _world.AssertNoErrors();
    }

    [Fact]
    public void Crowd_hit_flicks_the_camera_and_enemy_hit_also_stops_time_once_in_a_short_while()
    {
        // At this speed the distances are times: the two enemy parts are 1.5 apart, so 0.15
        // seconds. The untagged trigger between crowd and enemies matches neither tag list.
        Obstacle("CrowdCharacter", 3f);
        Obstacle("Untagged", 6f);
        Obstacle("VoxelParts", 9f);
        Obstacle("VoxelParts", 10.5f);
        _ball.Velocity = new Vector3(0f, 0f, 10f);

        var scales = new List<float>();
        var cameraOffsets = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            // Short frames of a sixtieth of a second let the samples catch a slowdown that lasts
            // only a few of them.
            _world.Frames(1, 1f / 60f);
            scales.Add(Time.TimeScale);
            // The shake is applied as a local offset below the parent that follows the ball, so
            // its length is zero until something is hit.
            cameraOffsets.Add(_camera.Transform.LocalPosition.Length());
        }

        // The crowd (about 0.25 s in) shakes without slowing time.
        int crowd = cameraOffsets.FindIndex(d => d > 0f);
        Assert.InRange(crowd, 10, 20);
        Assert.All(scales.Take(crowd + 5), s => Assert.Equal(1f, s));

        // Two enemy parts 0.15 s apart: one hit stop only.
        int slowFrames = scales.Count(s => s == 0.25f);
        // Counts falls from normal to slowed time between neighbouring samples, so a second hit
        // stop would show up as a second start even if the total of slow frames stayed small.
        int starts = scales.Zip(scales.Skip(1)).Count(p => p.First == 1f && p.Second == 0.25f);
        Assert.Equal(1, starts);
        Assert.InRange(slowFrames, 3, 5);
        // By the end, 1.5 seconds in, time has to run normally again and the shake has to have
        // died down.
        Assert.Equal(1f, scales[^1]);
        Assert.True(cameraOffsets[^1] < 0.02f);
    }

    [Fact]
    public void Each_level_fades_the_sea_to_its_colour_once()
    {
        var renderer = _rig.Sea!.GetComponent<MeshRenderer>()!;
        var block = new MaterialPropertyBlock();

        // The first level has no earlier colour to fade from, so the transition reads as finished
        // at once.
        _rig.ShowLevel(0);
        renderer.GetPropertyBlock(block);
        Assert.Equal(PresentationContent.SeaColors[0], block.GetColor("_BaseColor"));
        Assert.Equal(1f, block.GetFloat("_TransitionRate"));

        // The repeated call must change nothing. If it began another fade, the before colour would
        // become that of level 1 instead of level 0.
        _rig.ShowLevel(1);
        _rig.ShowLevel(1);
        renderer.GetPropertyBlock(block);
        Assert.Equal(PresentationContent.SeaColors[0], block.GetColor("_BeforeBaseColor"));
        Assert.Equal(PresentationContent.SeaColors[1], block.GetColor("_BaseColor"));
        Assert.Equal(0f, block.GetFloat("_TransitionRate"));

        // Level numbers may run past the list of colours: with N colours, level N + 1 ends on
        // colour 1.
        _rig.ShowLevel(PresentationContent.SeaColors.Length + 1);
        Assert.Equal(PresentationContent.SeaColors[1], _rig.Sea.CurrentBaseColor);
    }

    [Fact]
    public void Bigger_ball_pulls_the_camera_back()
    {
        // A ball three times as large moves the camera back and up by 1.44 times, far less than
        // the ball grows. The ball stands still, so 120 steps let the smoothing settle to two
        // decimals.
        _ball.Transform.LocalScale = new Vector3(3f);
        _world.Frames(120);
        var behind = _camera.Transform.Position - _ball.Transform.Position;
        Assert.Equal(PresentationRig.CameraOffset.Y * 1.44f, behind.Y, 2);
        Assert.Equal(PresentationRig.CameraOffset.Z * 1.44f, behind.Z, 2);
    }

    [Fact]
    public void Rig_built_inside_a_template_is_copied_with_it_and_drives_the_copys_camera()
    {
        var template = GameObject.CreateTemplate("Game");
        var cameraObject = GameObject.CreateChild("Main Camera", template.Transform);
        PresentationRig.AttachTo(cameraObject.AddComponent<Camera>(), trackCenterX: 2f);

        var copy = EngineObject.Instantiate(template);
        var rig = copy.GetComponentInChildren<PresentationRig>()!;
        var camera = copy.GetComponentInChildren<Camera>()!;
        Assert.NotSame(_rig, rig);
        Assert.True(camera.Transform.IsChildOf(copy.Transform));

        // The rig from the constructor is switched off so that only the copied rig is at work
        // here.
        _rig.GameObject.SetActive(false);
        var ball = Point("other ball", new Vector3(5f, 0.5f, 20f));
        // The relay may be null and the tag lists empty; following must work without any hit
        // reactions.
        rig.Follow(ball, null, Array.Empty<string>(), Array.Empty<string>());
        _world.Frames(2);
        // The copy keeps the track centre of 2 given to the template. The ball at x = 5 is 3 to
        // its right, and the camera leans by SideFollow of that.
        Assert.Equal(2f + PresentationRig.SideFollow * 3f, camera.Transform.Position.X, 3);
        Assert.Equal(20f + PresentationRig.CameraOffset.Z, camera.Transform.Position.Z, 1);
        _world.AssertNoErrors();
    }
}
