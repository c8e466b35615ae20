/*
 * Checks how AppCommandLine.Parse turns an argument array into either options or an error text,
 * mostly in this process without starting a game. The bad lists share one table and one test; the
 * good ones are checked option by option. The last test starts the real program instead, to see
 * that the statistics option leads to a file with the right rows. The collection attribute keeps
 * these tests from running in parallel with others of the same collection.
 */
using App;
using Reliability.Tests.Support;
using Xunit;

namespace Reliability.Tests;

/// <summary>Reading the command line never throws: a bad argument list is an error line saying what is wrong.</summary>
[Collection(InProcessGame.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs an argument list with a part of the expected message. Among them, 4294967296
    /// is 2 to the power of 32, beyond the int limit of 2147483647: it must be refused, not wrapped
    /// round to 0.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--frames", "1", "--frames", "2"], "expects a single argument" },
        { ["--data-dir", "a", "--data-dir", "b"], "expects a single argument" },
        { ["--input-script", "in\0put.txt"], "Null character in path" },
        { ["--frames", "4294967296"], "Cannot parse argument '4294967296'" },
        { ["--seed"], "Required argument missing" },
        { ["--frames", "-1"], "--frames must not be negative" },
        { ["--scene", "nowhere"], "unknown scene 'nowhere'" },
        { ["--headless", "--screenshot", "a.png"], "--screenshot needs a window" },
        { ["--headless", "--record", "run.txt"], "--record needs input to record" },
        { ["--scene", "crowd-demo", "--figure", "Nobody"], "no baked figure 'Nobody' (content/baked/Nobody.gpuanim is missing)" },
        { ["--scene", "crowd-demo", "--figure", "../baked/Walker"], "--figure takes a baked figure's name, not a path" },
        { ["--sound", "loud"], "Argument 'loud' not recognized" },
        { ["--mute", "--sound", "on"], "--mute and --sound on contradict each other" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_list_is_an_error_saying_what_is_wrong(string[] args, string problem)
    {
        var parsed = AppCommandLine.Parse(args);
        // A result holds options or an error, not both: here Options must be null, and the tests
        // of good lists expect Error to be null.
        Assert.Null(parsed.Options);
        Assert.StartsWith(AppCommandLine.ErrorPrefix, parsed.Error);
        Assert.Contains(problem, parsed.Error);
    }

    [Fact]
    public void A_good_argument_list_gives_the_options_it_names()
    {
        var parsed = AppCommandLine.Parse(["--headless", "--frames", "30", "--seed", "9", "--autoplay", "--scene", "voxel-test"]);
        Assert.Null(parsed.Error);
        // This compares by value with a fresh AppOptions, so an option that was not on the command
        // line must still have its default.
        Assert.Equal(new AppOptions { Headless = true, Frames = 30, Seed = 9, Autoplay = true, Scene = "voxel-test" }, parsed.Options);
    }

    /// <summary>
    /// The expected value has three states: true, false, and null when no argument mentions sound.
    /// --mute with --sound off agree and are accepted, whereas --mute with --sound on is among the
    /// bad lists.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--mute" }, false)]
    [InlineData(new[] { "--sound", "off" }, false)]
    [InlineData(new[] { "--sound", "on" }, true)]
    [InlineData(new[] { "--mute", "--sound", "off" }, false)]
    public void Sound_is_switched_by_mute_or_by_sound_on_and_off_and_otherwise_left_as_it_was(string[] args, bool? on)
    {
        Assert.Equal(on, AppCommandLine.Parse(args).Options!.SoundOn);
    }

    [Fact]
    public void A_baked_figure_is_named_for_the_crowd_demo()
    {
        var parsed = AppCommandLine.Parse(["--scene", "crowd-demo", "--figure", "Walker"]);
        Assert.Null(parsed.Error);
        Assert.Equal("Walker", parsed.Options!.Figure);
    }

    [Fact]
    public void The_frame_statistics_options_name_the_file_and_show_the_overlay()
    {
        var parsed = AppCommandLine.Parse(["--headless", "--frame-stats", "stats.csv", "--show-stats"]);
        Assert.Null(parsed.Error);
        // The relative name comes back as a full path, resolved against the current directory,
        // which the parser and this test share.
        Assert.Equal(Path.GetFullPath("stats.csv"), parsed.Options!.FrameStatsFile);
        Assert.True(parsed.Options.ShowFrameStats);
    }

    [Fact]
    public void A_headless_run_with_frame_stats_writes_one_row_per_frame()
    {
        var folder = Directory.CreateTempSubdirectory("frame-stats").FullName;
        try
        {
            var csv = Path.Combine(folder, "stats.csv");
            // The data folder is placed inside the temporary one, so the run leaves the user's own
            // preferences alone and everything goes with one delete.
            var (exit, _, errors) = AppProcess.Run(TimeSpan.FromSeconds(60),
                ["--headless", "--autoplay", "--frames", "20", "--data-dir", Path.Combine(folder, "data"), "--frame-stats", csv]);
            Assert.True(exit == 0, errors);
            var lines = File.ReadAllLines(csv);
            Assert.Equal("frame,ms,draws,vertices,alloc_bytes", lines[0]);
            // Numbering starts at 1, so 20 frames make 21 lines with the header. Comparing the
            // sequences catches a missing, extra or misplaced row.
            Assert.Equal(Enumerable.Range(1, 20).Select(i => i.ToString()), lines.Skip(1).Select(l => l.Split(',')[0]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
