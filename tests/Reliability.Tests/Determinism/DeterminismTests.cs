using App;
using Engine;
using Game;
using Reliability.Tests.Support;
using Tools;
using Xunit;

namespace Reliability.Tests.Determinism;

/// <summary>
/// The same seed and the same input give the same run: the same log line for line and the same final
/// state, run twice in this process and in two processes of the built program.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class DeterminismTests : IDisposable
{
    private const string Script = """
        # steer right, then left, let go, and take hold again
        30 down 0.5 0.3
        45 move 0.62 0.3
        160 move 0.4 0.3
        300 move 0.55 0.3
        420 up 0.55 0.3
        460 down 0.5 0.3
        500 move 0.3 0.3
        560 up 0.3 0.3
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "determinism-" + Guid.NewGuid().ToString("N"));

    public DeterminismTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The arguments of a run named <paramref name="name"/>. Every run gets the same data folder in the same
    /// state: a copy of the one a first run left (with its install identifier and records), so the runs
    /// compared are all a second start of the same install.
    /// </summary>
    private string[] Arguments(string name, string frames = "600", string[]? input = null)
    {
        string script = Path.Combine(_folder, "input.txt");
        File.WriteAllText(script, Script);
        string data = Path.Combine(_folder, "data"), kept = Path.Combine(_folder, "kept-data");
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        if (Directory.Exists(kept))
        {
            Directory.CreateDirectory(data);
            foreach (var file in Directory.GetFiles(kept)) File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        }
        return ["--headless", "--seed", "5", .. input ?? ["--input-script", script], "--frames", frames, "--data-dir", data, "--log-file", Path.Combine(_folder, name + ".log")];
    }

    private void KeepDataFolder() => Directory.Move(Path.Combine(_folder, "data"), Path.Combine(_folder, "kept-data"));

    private string[] InProcess(string name, string frames = "600", string[]? input = null)
    {
        // The attribution client starts once per process, and the levels are registered once: a new run here
        // gets both afresh, as a new process does.
        Brindle.DadedOdizaz.Services.AttributionClient.Reset();
        RunnerContent.Register();
        var parsed = AppCommandLine.Parse(Arguments(name, frames, input));
        bool console = Log.ConsoleEnabled, capture = Log.CaptureEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            Assert.Equal(0, new AppHost(parsed.Options!).Run());
        }
        finally
        {
            Log.ConsoleEnabled = console;
            Log.CaptureEnabled = capture;
        }
        return File.ReadAllLines(Path.Combine(_folder, name + ".log"));
    }

    private string[] InChildProcess(string name)
    {
        var (exit, _, errors) = AppProcess.Run(TimeSpan.FromSeconds(60), Arguments(name));
        Assert.True(exit == 0, errors);
        return File.ReadAllLines(Path.Combine(_folder, name + ".log"));
    }

    [Fact]
    public void A_replayed_script_logs_the_same_lines_in_one_process_and_in_two()
    {
        // A few frames are enough to leave the install's identifier and records behind.
        InProcess("install", frames: "5");
        KeepDataFolder();
        var first = InProcess("first");
        // The run passes gates, so the comparison covers play, not only start-up (the seeded soak below covers level changes).
        Assert.True(first.Count(l => l.StartsWith("info: [GateManager.OnThroughGate] on through gate")) >= 2);
        Assert.Equal(first, InProcess("second"));
        Assert.Equal(first, InChildProcess("third"));
        Assert.Equal(first, InChildProcess("fourth"));
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_log()
    {
        InProcess("install", frames: "5");
        KeepDataFolder();
        string recording = Path.Combine(_folder, "recorded.txt");
        // The bot plays through the recorder as a player's pointer would go through it: long enough to clear a level and load the next.
        var recorded = InProcess("recorded", frames: "2400", input: ["--autoplay", "--record", recording]);
        Assert.Contains(recorded, l => l.StartsWith("info: [LevelManger] LoadLevel - level index: 1,", StringComparison.Ordinal));
        Assert.StartsWith("# Number Ball input, recorded with --seed 5", File.ReadAllText(recording));
        var replayed = InProcess("replayed", frames: "2400", input: ["--input-script", recording]);
        Assert.Equal(recorded.Where(l => !l.StartsWith("info: [App] recording the pointer input", StringComparison.Ordinal)), replayed);
    }

    [Fact]
    public void A_soak_with_a_seed_ends_in_the_same_state_in_one_process_and_in_two()
    {
        Log.ConsoleEnabled = false;
        SoakReport Soak() =>
            new SoakRun(new SoakSettings { Levels = 2, Seed = 3, CarelessShare = 0.5, RetryShare = 0.5 }).Run();
        var first = Soak();
        var second = Soak();
        Assert.Equal((first.Cleared, first.Failed, first.Restarted, first.Frames), (second.Cleared, second.Failed, second.Restarted, second.Frames));
        Assert.Equal(first.FinalDigest, second.FinalDigest);

        string digestLine = "final state digest: " + first.FinalDigest;
        for (int run = 0; run < 2; run++)
        {
            var (exit, text, errors) = AppProcess.RunProgram(AppProcess.Tools, TimeSpan.FromSeconds(60), "soak", "--levels", "2", "--seed", "3", "--careless-share", "0.5", "--retry-share", "0.5");
            Assert.True(exit == 0, errors + text);
            Assert.Contains(digestLine, text.Split('\n'));
        }
    }

    [Fact]
    public void A_soak_counts_only_the_lines_of_its_own_run_whatever_runs_beside_it()
    {
        Log.ConsoleEnabled = false;
        using var stop = new CancellationTokenSource();
        // Started before the soak, so it is not of the soak's flow; its lines go to a capture of its own.
        var beside = new Thread(() =>
        {
            using var own = Log.Capture();
            while (!stop.IsCancellationRequested)
            {
                Log.Error("beside the soak");
                Thread.Sleep(1);
            }
        });
        beside.Start();
        SoakReport report;
        try
        {
            report = new SoakRun(new SoakSettings { Levels = 1, Seed = 3 }).Run();
        }
        finally
        {
            stop.Cancel();
            beside.Join();
        }
        Assert.DoesNotContain("beside the soak", report.ProblemLines.Keys);
        Assert.Equal(0, report.Errors);
    }
}
