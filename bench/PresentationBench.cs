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
    public string Description => "camera rig, polygon sea, 40 spinners and 8 signs, periodic hits; headless frame at 60 Hz";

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
    }
}
