/*
 * Measures a fixed scene stepped at 60 Hz with no real drawing behind it. Run creates the world
 * and installs the render system first, because Build takes no world and only creates objects; it
 * then times the steps and notes the counters left by the last one. Build is shared with the
 * windowed benchmark, so a change to the scene shifts the figures of both.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// The render system's CPU side on a headless frame: gathering 2,000 mesh renderers (a quarter outside
/// the view), 20 labels, 5 looping particle effects, 10 trails and 20 UI elements for one camera.
/// Steady frames should allocate nothing.
/// </summary>
public sealed class RenderFrameBench : IBenchmark
{
    public string Name => "render-headless";
    public string Description => "headless frame through the render system: 2,000 renderers, labels, particles, trails, UI";

    private sealed class Mover : Behaviour
    {
        private float _t;
        protected override void Update()
        {
            _t += Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Sin(_t * 3f) * 2f, 1f, _t);
        }
    }

    public void Run(BenchReport report)
    {
        using var world = new World(1);
        var system = RenderSystem.Install(world, new HeadlessBackend());
        Build();
        var f = report.Measure("frame (headless render system)", () => world.Step(1f / 60f), warmup: 300, iterations: 2000);
        var s = system.LastFrame;
        report.Note($"submitted per frame: {s.MeshDraws} mesh draws, {s.InstancedDraws} instanced ({s.Instances} instances), {s.TextDraws} texts, {s.UIDraws} UI, {s.Culled} culled");
        // The whole frame's median is spread over the 2,000 boxes, so labels, particles and culled
        // boxes weigh in too: 2 ms gives 1 µs. The divisor has to follow the loop count in Build.
        report.Note($"per renderer: {f.MedianMs * 1000.0 / 2000:0.000} µs");
    }

    internal static void Build()
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 7, -8);
        cam.Transform.LookAt(new Vector3(0, 0, 10));
        new GameObject("sun").AddComponent<Light>().Transform.Rotation = MathEx.LookRotation(Light.DefaultDirection);
        var box = PrimitiveMeshes.Box();
        var material = new Material();
        for (int i = 0; i < 2000; i++)
        {
            // With x from -10 to 9, the visible boxes reach from z = 0.05 (i = 1) to 99.95 (i =
            // 1999); multiples of four lie from -40 to -59.96, behind the camera at z = -8.
            var go = new GameObject("r" + i);
            // Every fourth one behind the camera.
            go.Transform.Position = new Vector3(i % 20 - 10, 0.5f, i % 4 == 0 ? -40 - i * 0.01f : i * 0.05f);
            go.AddComponent<MeshFilter>().SharedMesh = box;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        for (int i = 0; i < 20; i++)
        {
            var label = new GameObject("l" + i).AddComponent<TextLabel>();
            label.Text = "+" + i;
            label.Transform.Position = new Vector3(i - 10, 2, 10);
        }
        for (int i = 0; i < 5; i++)
        {
            var fx = new GameObject("fx" + i).AddComponent<ParticleEffect>();
            fx.Looping = true;
            fx.EmissionRate = 40f;
            fx.Transform.Position = new Vector3(i * 2 - 4, 1, 15);
        }
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("t" + i);
            go.AddComponent<Mover>();
            // At 60 Hz the mover covers about 0.017 units a frame where its sway turns and 0.1 at
            // its fastest, so steps fall on both sides of this distance.
            go.AddComponent<TrailRenderer>().MinVertexDistance = 0.05f;
        }
        for (int i = 0; i < 20; i++)
        {
            var image = new GameObject("ui" + i).AddComponent<UIImage>();
            image.Anchor = new Vector2(i / 20f, 0.9f);
            image.Size = new Vector2(20, 20);
        }
    }
}
