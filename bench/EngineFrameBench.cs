using Engine;

namespace Bench;

/// <summary>One headless frame with 1,000 active objects, each with a fixed-step and a frame callback.</summary>
public sealed class EngineFrameBench : IBenchmark
{
    public string Name => "engine-frame";
    public string Description => "headless frame, 1,000 objects with FixedUpdate + Update";

    private sealed class Spinner : Behaviour
    {
        private float _angle;
        protected override void FixedUpdate() => _angle += 1f;
        protected override void Update() => Transform.LocalRotation = MathEx.Euler(0f, _angle, 0f);
    }

    public void Run(BenchReport report)
    {
        using var world = new World(1);
        for (int i = 0; i < 1000; i++) new GameObject("o" + i).AddComponent<Spinner>();
        // 0.02 s frames: exactly one fixed step and one frame callback per object per frame.
        var f = report.Measure("frame (1,000 objects)", () => world.Step(0.02f), warmup: 200, iterations: 2000);
        report.Note($"per object per frame: {f.MedianMs * 1000.0 / 1000:0.000} µs");
    }
}
