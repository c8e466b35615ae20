using System.Numerics;
using Engine;
using Game;
using Utilities;

namespace Bench;

/// <summary>
/// A headless runner-like frame with the camera rig gliding after a moving ball, the polygon sea fading
/// between colours, spinning decorations, signs facing the camera, and a hit (shake plus hit stop)
/// every second; everything here should allocate nothing per frame.
/// </summary>
public sealed class PresentationBench : IBenchmark
{
    public string Name => "presentation";
    public string Description => "camera rig, polygon sea, 40 spinners and 8 signs, periodic hits; the line demo walking a path; headless frames at 60 Hz";

    private sealed class Roller : Behaviour
    {
        private float _t;

        protected override void FixedUpdate()
        {
            _t += Time.FixedDeltaTime;
            // Forward at 12 units a second, weaving across the track.
            Transform.Position = new Vector3(MathF.Sin(_t * 1.7f) * 2f, 0.5f, _t * 12f);
        }
    }

    public void Run(BenchReport report)
    {
        using var world = new World(1);
        RenderSystem.Install(world, new HeadlessBackend());
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        new GameObject("Light").AddComponent<Light>();

        var rig = PresentationRig.AttachTo(camera);
        var ball = new GameObject("Ball");
        ball.AddComponent<Roller>();
        rig.Follow(ball.Transform, null, Array.Empty<string>(), Array.Empty<string>());
        rig.ShowLevel(0);

        for (int i = 0; i < 40; i++)
            PresentationContent.CreateSpinner("Coin " + i, new Vector3(i % 2 == 0 ? -4f : 4f, 1f, i * 6f), new Color(1f, 0.8f, 0.2f));
        for (int i = 0; i < 8; i++)
        {
            var sign = new GameObject("Sign " + i);
            sign.Transform.Position = new Vector3(0f, 3f, 20f + i * 30f);
            var label = sign.AddComponent<TextLabel>();
            label.Text = "x" + (i + 2);
            label.Billboard = false;
            sign.AddComponent<LookAtCamera>();
        }

        int frame = 0;
        void Step()
        {
            frame++;
            if (frame % 60 == 0) rig.Hit(heavy: frame % 120 == 0);
            if (frame % 300 == 0) rig.ShowLevel(frame / 300);
            world.Step(1f / 60f);
        }

        var f = report.Measure("frame (rig, sea, 48 decorations)", Step, warmup: 600, iterations: 3000);
        report.Note($"camera at {camera.Transform.Position}, ball at {ball.Transform.Position}; {f.BytesPerIteration:0.0} B per frame");
        world.Dispose();
        RunLineDemo(report);
    }

    /// <summary>The line demo with a 200-point path that the walker walks again whenever it arrives.</summary>
    private static void RunLineDemo(BenchReport report)
    {
        using var world = new World(1);
        RenderSystem.Install(world, new HeadlessBackend());
        var demo = LineMoverDemoScene.Build();
        var mover = demo.Mover!;
        var line = mover.TargetLine!;
        line.AddPosition(new Vector3(-3f, 0f, -2f));
        for (int i = 1; i < 200; i++) line.AddLastPosition(new Vector3(MathF.Sin(i * 0.1f) * 3f, 0f, -2f + i * 0.05f));
        mover.StartMove(0);
        void Step()
        {
            if (mover.IsArrived)
            {
                mover.ClearState();
                mover.StartMove(0);
            }
            world.Step(1f / 60f);
        }
        var f = report.Measure("frame (line demo, 200-point walk)", Step, warmup: 600, iterations: 3000);
        report.Note($"walks finished: {demo.Arrivals}; {f.BytesPerIteration:0.0} B per frame");
    }
}
