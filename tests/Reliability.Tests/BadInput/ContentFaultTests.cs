/*
 * Damages the content in a ProgramCopy, runs the real programs from that copy and reads their exit
 * codes and output. Three kinds of damage are covered: a folder removed, a level beyond the
 * limits, and files that may not be read. In each case the game must still end with 0, while the
 * fuzz tool, which needs the content for its seeds, must give up with 2. The content has to be
 * damaged before the first run of a copy, and expected messages are matched by the full path
 * inside that copy.
 */
using Reliability.Tests.Support;
using Xunit;

namespace Reliability.Tests.BadInput;

/// <summary>
/// Whatever is missing or broken in the shipped content, both programs start and answer --help; the game
/// plays what it can load and names each missing or bad file or folder once; a tool that needs the missing
/// content says so in one line and exits 2. Nothing ends with a stack trace.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class ContentFaultTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task A_missing_content_folder_is_named_once_and_stops_nothing_else()
    {
        // Each folder gone from a copy of its own, all at once; with it, the parser whose seeds it holds.
        (string Folder, string? FuzzTarget)[] cases =
            [("levels", "level"), ("voxels", "vox"), ("sounds", "wav"), ("baked", "baked-animation"), ("shaders", null), ("fonts", null)];
        await Task.WhenAll(cases.Select(c => Without(c.Folder, c.FuzzTarget)));
    }

    /// <summary>
    /// Checks one missing folder; fuzzTarget is null where no parser takes its seeds from that
    /// folder, and the fuzz run and its checks are then left out.
    /// </summary>
    private static async Task Without(string folder, string? fuzzTarget)
    {
        using var programs = new ProgramCopy();
        programs.RemoveContent(folder);
        string missing = programs.Content(folder);
        string data = Path.Combine(programs.Folder, "data");

        // The order of this list matters: Task.WhenAll returns results in the order of the tasks,
        // so 0 and 1 are the help runs, 2 is the game and 3, if present, is the fuzz run.
        var runs = new List<Task<(int ExitCode, string Output, string Errors)>>
        {
            Task.Run(() => programs.Run(AppProcess.Game, Timeout, "--help")),
            Task.Run(() => programs.Run(AppProcess.Tools, Timeout, "--help")),
            Task.Run(() => programs.Run(AppProcess.Game, Timeout, "--headless", "--frames", "120", "--autoplay", "--data-dir", data)),
        };
        if (fuzzTarget is not null) runs.Add(Task.Run(() => programs.Run(AppProcess.Tools, Timeout, "fuzz", "--target", fuzzTarget, "--inputs", "5")));
        var results = await Task.WhenAll(runs);

        foreach (var (exit, output, errors) in results[..2])
        {
            Assert.True(exit == 0, $"without {folder}: {errors}");
            Assert.Contains("Usage:", output);
        }
        var (gameExit, gameOutput, gameErrors) = results[2];
        Assert.True(gameExit == 0, $"without {folder}: {gameErrors}");
        AppProcess.AssertNoStackTrace(gameOutput + gameErrors);
        // Each missing file is named once, not again at every level load.
        var named = (gameOutput + gameErrors).Split('\n').Where(l => l.Contains(missing)).ToList();
        // Whole lines are compared: if one line came twice among three, 2 distinct lines would
        // stand against 3. Different lines may name the same folder, for instance one for each
        // file missing from it.
        Assert.Equal(named.Distinct().Count(), named.Count);
        if (fuzzTarget is not null)
        {
            var (fuzzExit, _, fuzzErrors) = results[3];
            Assert.Equal(2, fuzzExit);
            Assert.Equal($"error: {fuzzTarget}: not fuzzed: the content folder {missing} is missing", fuzzErrors.Trim());
        }
    }

    /// <summary>
    /// Apart from the one excess in each row, the levels keep to plain values, so the refusal can
    /// be pinned to that excess. The last of the 100,000 gates lies at 10 + 99,999 * 0.001 =
    /// 109.999, still on the track of 0 to 220 and before the goal at 200.
    /// </summary>
    public static TheoryData<string, string, string> Oversized => new()
    {
        { "100,000 gates", Level(gates: Repeat(100_000, i => $$"""{ "z": {{10 + i * 0.001}}, "left": "+1" }""")), "100000 gate pairs; at most 100" },
        { "20,000 enemies", Level(enemies: Repeat(20_000, _ => """{ "position": [0, 0, 60], "kind": "grunt" }""")), "20000 enemies; at most 12" },
        { "200 crowds of 1,000", Level(crowds: Repeat(200, _ => """{ "position": [0, 0, 60], "count": 1000 }""")), "200 crowds; at most 20" },
        { "a starting number of 2147483647", Level(initialScore: int.MaxValue), "initialScore must lie in 1..500, got 2147483647" },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void A_level_past_the_limits_is_refused_by_name_and_the_game_plays_on(string what, string json, string problem)
    {
        using var programs = new ProgramCopy();
        string level = programs.WriteContent(Path.Combine("levels", "level01.json"), json);

        var (exit, output, errors) = programs.Run(AppProcess.Game, Timeout, "--headless", "--frames", "120", "--data-dir", Path.Combine(programs.Folder, "data"));

        Assert.True(exit == 0, what + ": " + errors);
        // Exactly one line must carry the error prefix, the path of the level and the problem
        // together; the same refusal repeated would fail.
        Assert.Single(errors.Split('\n'), l => l.StartsWith("error: ") && l.Contains(level) && l.Contains(problem));
        Assert.Contains("info: [Main] change state - on enter: playing state", output);
    }

    private static string Repeat(int count, Func<int, string> item) => string.Join(", ", Enumerable.Range(0, count).Select(item));

    /// <summary>
    /// With the $$ prefix single braces are JSON text and doubled ones are filled in. An argument
    /// left out gives an empty array, and the default score of 1 is the lowest the limits accept.
    /// </summary>
    private static string Level(string gates = "", string crowds = "", string enemies = "", int initialScore = 1) =>
        $$"""{ "initialScore": {{initialScore}}, "track": [ { "from": 0, "to": 220 } ], "goal": 200, "gates": [ {{gates}} ], "crowds": [ {{crowds}} ], "enemies": [ {{enemies}} ] }""";

    [Fact]
    public void Unreadable_content_files_are_each_named_and_the_game_plays_on()
    {
        // Where the programs cannot be run as another user, the test ends here and passes without
        // checking anything.
        if (!ProgramCopy.CanRunAsOtherUser) return;
        using var programs = new ProgramCopy();
        // ToList makes the files unreadable now, before any program starts. Left lazy, the query
        // would run at its first use below, after the runs, and again at each later one, when
        // reading the text would meet the mode already set. The text is therefore also read and
        // written before the mode is changed.
        var unreadable = new[] { "levels/level01.json", "sounds/hit_0.wav", "baked/CrowdHumanoid.gpuanim", "shaders/Lit.vert.glsl" }.Select(relative =>
        {
            string path = programs.WriteContent(relative, File.ReadAllText(programs.Content(relative)));
            File.SetUnixFileMode(path, UnixFileMode.None);
            return path;
        }).ToList();
        string data = Path.Combine(programs.Folder, "data");

        var help = programs.Run(AppProcess.Tools, Timeout, asOtherUser: true, environment: null, "--help");
        var fuzz = programs.Run(AppProcess.Tools, Timeout, asOtherUser: true, environment: null, "fuzz", "--target", "level", "--inputs", "5");
        var game = programs.Run(AppProcess.Game, Timeout, asOtherUser: true, environment: null, "--headless", "--frames", "600", "--autoplay", "--data-dir", data);

        Assert.Equal(0, help.ExitCode);
        Assert.Equal(2, fuzz.ExitCode);
        Assert.StartsWith("error: level: not fuzzed: ", fuzz.Errors);
        // The first entry is the level file, the one that the "level" target reads.
        Assert.Contains(unreadable[0], fuzz.Errors);
        Assert.True(game.ExitCode == 0, game.Errors);
        AppProcess.AssertNoStackTrace(game.Output + game.Errors + fuzz.Errors);
        var problems = game.Errors.Split('\n').Where(l => l.StartsWith("error: ") || l.StartsWith("warning: ")).ToList();
        // Each of the four files must appear in exactly one error or warning, even though the game
        // runs for 600 frames.
        Assert.All(unreadable, path => Assert.Single(problems, l => l.Contains(path)));
        Assert.Contains("info: [App] ran 600 frames headless", game.Output);
    }
}
