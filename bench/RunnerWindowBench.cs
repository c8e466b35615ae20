using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// The drawn frame of the game's levels as the player gets them (<see cref="PlayedLevel"/>) in a 540x960
/// window, with the swap, the bot steering, at the quality the app picks for that window. Frames 60 to 600
/// alternate in pairs between the whole scene and the same scene with its crowds and enemies hidden (track,
/// ball, gates, interface), so both medians come from one run under the same load. Only the second frame of
/// each pair is timed: the first frame after crowds and enemies come back runs cheaper than steady play
/// (level 8: about a tenth), so timing it would flatter the whole scene. The world keeps the engine's
/// default screen (540x960 at a phone's 326 dpi), on which the resolution optimizer chooses render scale 0.89
/// and a 1024 shadow map; Xvfb reports 96 dpi, on which it would choose scale 1 and a 4096 map. Needs a
/// display at least 1067 pixels high, since the window opens at most 0.9 of the monitor's height
/// (xvfb-run -a -s "-screen 0 1280x1200x24").
/// Arguments after the name pick levels ("runner-window 1 8"); default: every level.
/// </summary>
public sealed class RunnerWindowBench : IBenchmark
{
    private const int FirstFrame = 60;
    private const int LastFrame = 600;
    private const int Pair = 2;

    public string Name => "runner-window";
    public string Description => "levels 1-8 as played, in a 540x960 window: median drawn frame with and without crowds and enemies";

    public void Run(BenchReport report)
    {
        if (report.SkippedWithoutDisplay("window frames")) return;
        using var window = GameWindow.Open(new WindowOptions { Width = 540, Height = 960, Hidden = true, Title = "bench" });
        if (window is null) return;
        if (window.Width != 540 || window.Height != 960) report.Note($"the window opened at {window.Width}x{window.Height}, not 540x960: use a taller display");
        foreach (int level in report.Levels(Enumerable.Range(1, 8)))
        {
            using var world = PlayedLevel.Start(level - 1, window.Backend, out var system);
            var full = new List<double>();
            var hidden = new List<double>();
            var draws = new List<double>();
            var vertices = new List<double>();
            var hiddenNow = new List<Renderer>();
            for (int frame = 1; frame <= LastFrame; frame++)
            {
                int played = frame - FirstFrame;
                bool hide = played >= 0 && played / Pair % 2 == 1;
                // Standing crowd members are drawn by their crowd, not by their own renderers.
                foreach (var crowd in world.FindObjectsOfType<Game.CrowdManager>()) crowd.DrawsStandingMembers = !hide;
                if (hide)
                {
                    // Renderers that appeared since the pair began are hidden too.
                    foreach (var r in PlayedLevel.CrowdAndEnemyRenderers(world))
                        if (r.Enabled) { r.Enabled = false; hiddenNow.Add(r); }
                }
                else
                {
                    foreach (var r in hiddenNow) if (r != null) r.Enabled = true;
                    hiddenNow.Clear();
                }
                long start = Stopwatch.GetTimestamp();
                world.Step(PlayedLevel.Frame);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (played < 0 || played % Pair != Pair - 1) continue;
                (hide ? hidden : full).Add(ms);
                if (!hide)
                {
                    draws.Add(system.LastFrameStats.DrawCalls);
                    vertices.Add(system.LastFrameStats.Vertices);
                }
            }
            double f = BenchReport.Median(full), h = BenchReport.Median(hidden);
            report.Note($"level {level}: median frame {f:0.0} ms ({1000 / f:0} fps; p90 {BenchReport.Percentile(full, 0.9):0.0} ms), " +
                $"crowds and enemies hidden {h:0.0} ms, ratio {f / h:0.00}; {BenchReport.Median(draws):0} draws, " +
                $"{BenchReport.Median(vertices) / 1000:0}k vertices; render scale {RenderPipelineSettings.Active.RenderScale:0.00}, " +
                $"shadow map {RenderPipelineSettings.Active.MainLightShadowmapResolution}");
        }
    }
}
