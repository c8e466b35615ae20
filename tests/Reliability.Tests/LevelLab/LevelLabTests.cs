/*
 * Tests the level lab through level files written to a temporary folder, partly by running the
 * tools program as a child process and partly by calling the lab directly. Each test builds its
 * levels with the same helper, so they differ only in their gates, then checks the printed table,
 * the run records or the image files. xUnit creates a new instance per test, so each test has a
 * folder of its own, deleted with everything in it afterwards. The collection keeps these tests
 * from running alongside others that use the game's process-wide state.
 */
using Reliability.Tests.Support;
using Tools;
using Xunit;

namespace Reliability.Tests.LevelLab;

/// <summary>The level lab: it tells a level that can be cleared from one that cannot, names bad files, and gives the same figures for a seed however it spreads the work.</summary>
[Collection(InProcessGame.Name)]
public sealed class LevelLabTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "level-lab-" + Guid.NewGuid().ToString("N"));

    public LevelLabTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The gates go into the JSON as raw text, so they must be comma-separated objects. The goal of
    /// 100 lies on the track, which ends at 110.
    /// </summary>
    private string Level(string name, string gates)
    {
        string path = Path.Combine(_folder, name + ".json");
        File.WriteAllText(path, $$"""{ "track": [ { "from": 0, "to": 110 } ], "gates": [ {{gates}} ], "goal": 100 }""");
        return path;
    }

    [Fact]
    public void Check_fails_naming_a_level_whose_every_pair_is_a_trap_and_a_file_that_does_not_read()
    {
        string good = Level("good", """{ "z": 30, "left": "+5", "right": "-4" }, { "z": 60, "left": "x2", "right": "+1" }""");
        string trap = Level("trap", """{ "z": 30, "left": "-1", "right": "-2" }, { "z": 60, "left": "-5", "right": "/9" }""");
        string broken = Path.Combine(_folder, "broken.json");
        // Valid JSON whose goal lies beyond the track's end at 110, so the level is refused for
        // its content and not its syntax.
        File.WriteAllText(broken, """{ "track": [ { "from": 0, "to": 110 } ], "goal": 300 }""");

        var (exit, output, errors) = AppProcess.RunProgram(AppProcess.Tools, TimeSpan.FromSeconds(120), "levels", "check", good, trap, broken, "--runs", "2", "--jobs", "3");

        Assert.True(exit == 1, errors + output);
        var lines = output.Split('\n');
        // Rows follow the order of the arguments, after one line above them. The 12 fits a start
        // of 1 taking the better gate of each pair: (1 + 5) x 2.
        Assert.Matches(@"^good +clears +\d+\.\d s +12 ", lines[1]);
        Assert.Matches(@"^trap +died ", lines[2]);
        Assert.Matches(@"^broken +ERROR", lines[3]);
        Assert.Contains($"error: {trap}: the bot does not clear it (died at pair 1 -1)", lines);
        Assert.Contains(lines, l => l.StartsWith($"error: {broken}: goal (300) must lie on the track", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(good + ":", StringComparison.Ordinal));
    }

    [Fact]
    public void The_figures_for_a_seed_are_the_same_in_this_process_and_spread_over_child_processes()
    {
        string path = Level("choices", """{ "z": 30, "left": "+2", "right": "x3" }, { "z": 60, "left": "-3", "right": "+1" }""");
        // The name is qualified because plain LevelLab would mean this test's namespace here.
        var here = new Tools.LevelLab { Seed = 4, Runs = 7, Jobs = 1 }.Check([path]).Single();
        var spread = new Tools.LevelLab { Seed = 4, Runs = 7, Jobs = 4 }.Check([path]).Single();

        // 15 is one bot run plus 7 each for the careless and the random player.
        Assert.Equal(15, here.Runs.Count);
        // DiedAtPair counts from 0, unlike the "pair 1" of the error message. From 1, both first
        // gates give 3, so -3 then leaves 0.
        Assert.True(here.Passes, string.Join("\n", here.Problems));
        // The careless and random players met the trap at the second pair in some runs and not in others.
        Assert.Contains(here.Runs, r => r.DiedAtPair == 1);
        Assert.Contains(here.Runs, r => r.Steerer != LevelSteerer.Bot && r.Outcome == LevelOutcome.Cleared);
        Assert.Equal(LevelTable.Format([here]), LevelTable.Format([spread]));
        // Gates and paths are joined into text so that the tuples compare their contents.
        Assert.Equal(here.Runs.Select(r => (r.Steerer, r.Seed, r.Outcome, r.Seconds, r.Final, string.Join(",", r.Gates), string.Join(",", r.Path))),
            spread.Runs.Select(r => (r.Steerer, r.Seed, r.Outcome, r.Seconds, r.Final, string.Join(",", r.Gates), string.Join(",", r.Path))));
    }

    [Fact]
    public void Report_draws_a_difficulty_chart_and_a_top_view_per_level()
    {
        string first = Level("first", """{ "z": 30, "left": "+5", "right": "-4" }""");
        string second = Level("second", """{ "z": 30, "left": "x2", "right": "-1" }""");
        string output = Path.Combine(_folder, "report");

        var (exit, text, errors) = AppProcess.RunProgram(AppProcess.Tools, TimeSpan.FromSeconds(120), "levels", "report", first, second, "--runs", "1", "--output", output);

        Assert.True(exit == 0, errors + text);
        foreach (var name in new[] { "difficulty.png", "track-first.png", "track-second.png" })
        {
            var bytes = File.ReadAllBytes(Path.Combine(output, name));
            // Checked before the signature, so the four-byte slice below cannot run past the end.
            Assert.True(bytes.Length > 10_000, name);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        }
    }
}
