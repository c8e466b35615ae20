using Engine;
using Tools;

namespace Bench;

/// <summary>
/// Whole frames in a hidden window (needs a display: run under xvfb-run): the render demo scene, then
/// the headless benchmark's scene, then that scene at render scale 0.5. Skipped without a display.
/// </summary>
public sealed class RenderWindowBench : IBenchmark
{
    public string Name => "render-window";
    public string Description => "frames in a hidden 540x960 window: demo scene, 2,000-renderer scene, render scale 0.5";

    public void Run(BenchReport report)
    {
        if (report.SkippedWithoutDisplay("window frames", "540x960x24")) return;
        using var window = GameWindow.Open(new WindowOptions { Hidden = true, Title = "bench" });
        if (window is null) return;
        using (var world = new World(1))
        {
            window.Attach(world);
            RenderDemo.Build(world);
            report.Measure("frame (demo scene, window)", () => world.Step(1f / 60f), warmup: 60, iterations: 300);
        }
        using (var world = new World(2))
        {
            window.Attach(world);
            RenderFrameBench.Build();
            report.Measure("frame (2,000 renderers, window)", () => world.Step(1f / 60f), warmup: 60, iterations: 300);
            new RenderPipelineSettings { RenderScale = 0.5f }.Install();
            report.Measure("frame (2,000 renderers, render scale 0.5)", () => world.Step(1f / 60f), warmup: 30, iterations: 300);
            RenderPipelineSettings.ResetActive();
        }
    }
}
