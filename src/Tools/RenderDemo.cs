/*
 * Builds a fixed showcase scene out of engine objects and can run it in a window. Build makes the
 * given world current, then places the camera, light, solids, gates, effects and UI; Solid and
 * Label are the helpers that create the meshes and 3D texts. Run opens the window, attaches a
 * world, calls Build once and steps the world frame by frame. After that only Orbit moves anything
 * by code of its own, driven by game time.
 */
using System.Numerics;
using Engine;

namespace Tools;

/// <summary>
/// A small scene for looking at what the renderer draws: a track on a sea, a box left and right (red on
/// +x), a lit sphere with its shadow, 3D labels, translucent gates, a looping particle burst, a trail, a
/// line, a textured box, a second camera drawing into a render texture shown by the UI, and UI buttons.
/// <see cref="Run"/> shows it in a window.
/// </summary>
public static class RenderDemo
{
    /// <summary>Builds the scene in <paramref name="world"/> (headless worlds too).</summary>
    public static void Build(World world)
    {
        // The objects below are created without naming a world, so this one has to be current
        // before the first of them.
        world.MakeCurrent();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().FieldOfView = 55f;
        cameraObject.Transform.Position = new Vector3(0f, 7f, -8f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 5f));

        var lightObject = new GameObject("Light");
        lightObject.AddComponent<Light>();
        lightObject.Transform.Rotation = MathEx.LookRotation(Light.DefaultDirection);

        // One mesh serves the track, rails, boxes, gates and checker box; their differing sizes
        // come from the scale passed to Solid.
        var box = PrimitiveMeshes.Box();
        Solid("Sea", PrimitiveMeshes.Plane(200f, 200f), new Vector3(0f, -0.6f, 40f), Vector3.One, new Color(0.16f, 0.50f, 0.66f));
        // With a one-unit box the top lies at y = -0.1 + 0.2 / 2 = 0, the level the ball and boxes
        // rest on, and the sides at x = -3 and 3, where the rails begin.
        Solid("Track", box, new Vector3(0f, -0.1f, 20f), new Vector3(6f, 0.2f, 60f), new Color(0.97f, 0.95f, 0.91f));
        Solid("Rail Left", box, new Vector3(-3.1f, 0.1f, 20f), new Vector3(0.2f, 0.4f, 60f), new Color(0.55f, 0.57f, 0.62f));
        Solid("Rail Right", box, new Vector3(3.1f, 0.1f, 20f), new Vector3(0.2f, 0.4f, 60f), new Color(0.55f, 0.57f, 0.62f));
        Solid("Ball", PrimitiveMeshes.Sphere(), new Vector3(0f, 0.6f, 0f), new Vector3(1.2f), new Color(1f, 0.22f, 0.55f));
        Solid("Right Box (+x)", box, new Vector3(2f, 0.5f, 5f), Vector3.One, new Color(0.92f, 0.2f, 0.2f));
        Solid("Left Box (-x)", box, new Vector3(-2f, 0.5f, 5f), Vector3.One, new Color(0.2f, 0.45f, 0.95f));
        Solid("Far Sphere", PrimitiveMeshes.Sphere(), new Vector3(1f, 1f, 12f), new Vector3(2f), new Color(1f, 0.8f, 0.1f));

        Label("Ball Number", "12", new Vector3(0f, 1.9f, 0f), 1.1f);
        // Shared by both gates, so a change of its colour shows on both. The alpha of 0.45 goes
        // with Transparent.
        var gateMaterial = new Material { Color = new Color(0.2f, 0.55f, 1f, 0.45f), Transparent = true, Name = "Gate" };
        foreach (var (x, sign) in new[] { (-1.5f, "+10"), (1.5f, "x2") })
        {
            // Panels 2.8 wide centred on -1.5 and 1.5 leave a gap of 0.2 at the middle. The white
            // given here is dropped with its material on the next line.
            var panel = Solid("Gate " + sign, box, new Vector3(x, 1.2f, 9f), new Vector3(2.8f, 2.4f, 0.1f), Color.White);
            panel.SharedMaterial = gateMaterial;
            panel.ShadowCasting = ShadowCastingMode.Off;
            // At z = 8.9 the sign stands just in front of the panel's near face (9 - 0.05 = 8.95)
            // as seen from the main camera at z = -8. Without billboarding it keeps the panel's
            // orientation.
            Label("Sign " + sign, sign, new Vector3(x, 1.3f, 8.9f), 1.2f).Billboard = false;
        }

        AddEffects(box);

        var title = UIElement.Create<UIText>("Level", new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(400f, 80f));
        title.Text = "LEVEL 3";
        title.FontSize = 56f;
        title.OutlineWidth = 0.08f;
        var retry = UIElement.Create<UIButton>("Retry", new Vector2(1f, 1f), new Vector2(-60f, -70f), new Vector2(80f, 80f));
        retry.Color = new Color(1f, 0.55f, 0.1f);
        // Half of the 80 side, which rounds the square button into a circle.
        retry.CornerRadius = 40f;
        // Parented to the button and centred on it at the same size, so the text follows if the
        // button is moved.
        var retryText = UIElement.Create<UIText>("Retry Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f), retry.Transform);
        retryText.Text = "R";
        retryText.FontSize = 44f;
        var play = UIElement.Create<UIButton>("Play", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(300f, 90f));
        play.Color = new Color(0.2f, 0.75f, 0.35f);
        play.CornerRadius = 24f;
        var playText = UIElement.Create<UIText>("Play Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 90f), play.Transform);
        playText.Text = "TAP TO PLAY";
        playText.FontSize = 40f;
        playText.OutlineWidth = 0.06f;
    }

    private static void AddEffects(Mesh box)
    {
        var burst = new GameObject("Burst");
        burst.Transform.Position = new Vector3(1f, 2.2f, 12f);
        // Turns the object's forward axis straight up, so the cone opens upward instead of along
        // the track.
        burst.Transform.Rotation = MathEx.LookRotation(Vector3.UnitY);
        var effect = burst.AddComponent<ParticleEffect>();
        effect.Looping = true;
        effect.Duration = 0.8f;
        effect.BurstCount = 30;
        effect.Shape = ParticleShape.Cone;
        effect.Spread = 35f;
        effect.StartSpeed = new FloatRange(3f, 6f);
        effect.GravityModifier = 1f;
        effect.StartColor = new Color(1f, 0.9f, 0.3f);
        // Alpha 0 at the end lets the particles fade out rather than vanish.
        effect.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
        // Advances the effect by half its 0.8 s duration before playing, so particles are already
        // in flight at the start.
        effect.Simulate(0.4f);
        effect.Play();

        var runner = new GameObject("Runner");
        runner.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Sphere();
        runner.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new Color(0.3f, 0.9f, 0.4f) };
        runner.Transform.LocalScale = new Vector3(0.5f);
        var trail = runner.AddComponent<TrailRenderer>();
        // Orbit turns 2.5 radians a second, so 0.6 s of trail covers 1.5 radians, about a quarter
        // of a lap.
        trail.Time = 0.6f;
        trail.StartWidth = 0.45f;
        trail.StartColor = new Color(0.3f, 0.9f, 0.4f);
        trail.EndColor = new Color(0.3f, 0.9f, 0.4f, 0f);
        runner.AddComponent<Orbit>();

        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-2.5f, 0.05f, 1.5f), new Vector3(0f, 0.05f, 3f), new Vector3(2.5f, 0.05f, 1.5f) });
        line.StartColor = new Color(1f, 0.3f, 0.6f);
        line.EndColor = new Color(0.3f, 0.5f, 1f);
        line.StartWidth = 0.25f;
        line.EndWidth = 0.1f;

        // Point filtering keeps the edges of the 8 by 8 squares hard when the texture is stretched
        // over a box face.
        var checker = new Texture2D(8, 8) { FilterMode = FilterMode.Point };
        for (int y = 0; y < 8; y++)
        for (int x = 0; x < 8; x++)
            checker.SetPixel(x, y, (x + y) % 2 == 0 ? Color.White : new Color(0.2f, 0.2f, 0.25f));
        // Comes after the loop, once all the pixels are set.
        checker.Apply();
        // Solid gives each object a material of its own, so the texture lands on this box alone;
        // white leaves its colours untinted.
        Solid("Checker Box", box, new Vector3(-1.6f, 0.6f, 13f), new Vector3(1.2f), Color.White).SharedMaterial!.MainTexture = checker;

        var target = new RenderTexture(180, 180) { Name = "Top View" };
        var topCamera = new GameObject("Top Camera").AddComponent<Camera>();
        // The same texture is the camera's target and, below, the UI image's source; that link is
        // what puts the top view on screen.
        topCamera.TargetTexture = target;
        topCamera.ClearMode = CameraClearMode.SolidColor;
        topCamera.Depth = -1f;
        topCamera.Transform.Position = new Vector3(0f, 30f, 6f);
        // The view runs straight down, parallel to the Y axis, so Y cannot serve as the up
        // direction; Z does, which makes the track run upward in the picture.
        topCamera.Transform.LookAt(new Vector3(0f, 0f, 6f), Vector3.UnitZ);
        var view = UIElement.Create<UIRawImage>("Top View", new Vector2(0f, 1f), new Vector2(75f, -185f), new Vector2(120f, 120f));
        view.Texture = target;
    }

    /// <summary>Moves its object round a circle above the track.</summary>
    private sealed class Orbit : Behaviour
    {
        protected override void Update()
        {
            // Position is computed from the game time, not added up per frame, so the path does
            // not depend on the frame rate. A lap takes 2π / 2.5, about 2.5 s.
            float t = Time.GameTime * 2.5f;
            // x spans -2 to 2 and z 2 to 5, an ellipse; the doubled angle makes the height swing
            // between 1.1 and 1.7 twice a lap.
            Transform.Position = new Vector3(MathF.Cos(t) * 2f, 1.4f + MathF.Sin(t * 2f) * 0.3f, 3.5f + MathF.Sin(t) * 1.5f);
        }
    }

    /// <summary>
    /// Returns the label so that a caller can adjust it further, as the gate signs do.
    /// </summary>
    private static TextLabel Label(string name, string text, Vector3 position, float size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    /// <summary>
    /// Makes a new material per call, named like the object, and returns the renderer so that a
    /// caller can replace or extend that material.
    /// </summary>
    private static MeshRenderer Solid(string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Color = color, Name = name };
        return renderer;
    }

    /// <summary>
    /// Opens a window with the demo scene and runs it for <paramref name="frames"/> frames (0: until closed),
    /// saving a screenshot at <paramref name="screenshotFrame"/> when a path is given. Returns a process exit code.
    /// </summary>
    public static int Run(WindowOptions options, int frames = 0, string? screenshotPath = null, int screenshotFrame = 10)
    {
        using var window = GameWindow.Open(options);
        if (window is null) return 1;
        // Declared after the window, so it is disposed before it. The fixed seed starts each
        // showing alike.
        using var world = new World(seed: 1);
        window.Attach(world);
        Build(world);
        // Frames count from 1, so frames = 10 steps exactly ten times unless the window closes
        // first. A screenshotFrame beyond that count is not reached, and no screenshot is
        // requested.
        for (int frame = 1; !window.ShouldClose && (frames <= 0 || frame <= frames); frame++)
        {
            // Asked for ahead of the step that carries this frame number.
            if (screenshotPath is not null && frame == screenshotFrame) window.RequestScreenshot(screenshotPath);
            // The first step has no earlier frame to take a duration from, so it uses a nominal
            // 1/60 s.
            world.Step(frame == 1 ? 1f / 60f : window.FrameTime);
        }
        return window.ScreenshotsSucceeded ? 0 : 1;
    }
}
