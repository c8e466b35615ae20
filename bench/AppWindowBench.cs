using System.Diagnostics;
using System.Globalization;
using Engine;
using Game;

namespace Bench;

/// <summary>
/// The player's own program in its window: for each level, NumberBall is started as a child process at that
/// level (a fresh data folder whose save record holds the level), with the bot steering, `--frame-stats`
/// writing a row per frame, and the quality its resolution optimizer picks for the screen it finds (under
/// Xvfb the monitor reports 96 dpi, so a 540x960 window renders at scale 1 with a 4096 shadow map, above the
/// phone quality <see cref="RunnerWindowBench"/> holds to). Reports the median of frames 60 to 600 (each
/// frame's wall time with its swap) and the quality line the program logged. Needs a display at least 1067
/// pixels high and the solution built (xvfb-run -a -s "-screen 0 1280x1200x24").
/// Arguments after the name pick levels ("app-window 1 8"); default: every level.
/// </summary>
public sealed class AppWindowBench : IBenchmark
{
    private const int FirstFrame = 60;
    private const int LastFrame = 600;

    public string Name => "app-window";
    public string Description => "levels 1-8 in the player's own program and window (its own quality choice): median frame from --frame-stats";

    public void Run(BenchReport report)
    {
        if (report.SkippedWithoutDisplay("window frames")) return;
        var app = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../src/App/bin/Release/net10.0/NumberBall.dll"));
        if (!File.Exists(app))
        {
            report.Note($"skipped: {app} is missing (build the solution in Release first)");
            return;
        }
        foreach (int level in report.Levels(Enumerable.Range(1, 8)))
        {
            var folder = Directory.CreateTempSubdirectory("app-window-");
            try { Measure(app, folder.FullName, level, report); }
            finally { folder.Delete(recursive: true); }
        }
    }

    private static void Measure(string app, string folder, int level, BenchReport report)
    {
        using (var store = new PreferenceStore(folder))
        {
            store.SetString(SaveData.SAVE_DATA_KEY, $"{{\"LevelIndex\":{level - 1}}}");
            store.Save();
        }
        var stats = Path.Combine(folder, "frames.csv");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { app, "--frames", (LastFrame + 20).ToString(CultureInfo.InvariantCulture), "--seed", "7", "--autoplay",
                     "--data-dir", folder, "--frame-stats", stats })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string quality = output.Split('\n').FirstOrDefault(l => l.Contains("SetReso:", StringComparison.Ordinal))?.Trim() ?? "no quality line";
        if (process.ExitCode != 0 || !File.Exists(stats))
        {
            report.Note($"level {level}: the program exited with {process.ExitCode}: {errors.Result.Trim()}");
            return;
        }
        var frames = new List<double>();
        var draws = new List<double>();
        foreach (var line in File.ReadLines(stats).Skip(1))
        {
            var cells = line.Split(',');
            int frame = int.Parse(cells[0], CultureInfo.InvariantCulture);
            if (frame < FirstFrame || frame > LastFrame) continue;
            frames.Add(double.Parse(cells[1], CultureInfo.InvariantCulture));
            draws.Add(double.Parse(cells[2], CultureInfo.InvariantCulture));
        }
        double median = BenchReport.Median(frames);
        report.Note($"level {level}: median frame {median:0.0} ms ({1000 / median:0} fps; p90 {BenchReport.Percentile(frames, 0.9):0.0} ms), " +
            $"{BenchReport.Median(draws):0} draws; {quality[(quality.IndexOf("SetReso:", StringComparison.Ordinal))..]}");
    }
}
