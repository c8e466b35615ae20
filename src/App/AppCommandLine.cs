/*
 * Turns the argument list into either a run of the game or an error message with exit code 2.
 * Parse lets the shared root command read the arguments, then Check tests the values against each
 * other and against the disk and builds the AppOptions. Run prints the error, invokes the parser's
 * own command for help or version output, or hands the options to AppHost. The option fields serve
 * twice: they are registered in the root command and are the keys by which Check reads the values.
 */
using System.CommandLine;

namespace App;

/// <summary>
/// The program's command line: the game's options and the subcommands. <see cref="Parse"/> only reads and
/// checks the arguments (it never throws, so it can be tested with any argument list); <see cref="Run"/>
/// then starts what they ask for.
/// </summary>
public static class AppCommandLine
{
    /// <summary>
    /// AppHost puts the same prefix before its screenshot error, so bad arguments read alike
    /// wherever they are found.
    /// </summary>
    public const string ErrorPrefix = "error: ";

    /// <summary>The outcome of reading an argument list: the game's options, or help or version output, or an error.</summary>
    public sealed record Parsed(AppOptions? Options, ParseResult? Command, string? Error);

    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window (no drawing, fixed 60 Hz frames)." };
    private static readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames (headless default: 600)." };
    private static readonly Option<int> Seed = new("--seed") { Description = "Seed of the shared random source.", DefaultValueFactory = _ => 0 };
    private static readonly Option<FileInfo?> InputScript = new("--input-script") { Description = "Replay pointer events from FILE (lines: FRAME down|move|up X Y, X/Y in 0..1)." };
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the bot steer through the better gate of each pair." };
    private static readonly Option<FileInfo?> Record = new("--record") { Description = "Record the pointer input to FILE as an input script that replays the run (--input-script FILE with the same --seed); runs at the fixed frame time." };
    private static readonly Option<FileInfo?> Screenshot = new("--screenshot") { Description = "Save a PNG screenshot to FILE (with --at-frame)." };
    private static readonly Option<int?> AtFrame = new("--at-frame") { Description = "Frame at which --screenshot is taken (default: the last frame)." };
    private static readonly Option<DirectoryInfo?> DataDir = new("--data-dir") { Description = "Folder for stored records and preferences." };
    private static readonly Option<FileInfo?> LogFile = new("--log-file") { Description = "Also write the log to FILE." };
    private static readonly Option<string> Scene = new("--scene") { Description = "Scene to start: " + SceneCatalog.Describe() + ".", DefaultValueFactory = _ => SceneCatalog.DefaultScene };
    private static readonly Option<string?> Figure = new("--figure") { Description = "With --scene crowd-demo or crowd-instanced: the baked figure to show (a NAME.gpuanim in content/baked, e.g. one the tools' bake --figure made from a glTF file)." };
    private static readonly Option<bool> Mute = new("--mute") { Description = "Mute the sound (kept as a setting, like the in-game sound button); the same as --sound off." };
    private static readonly Option<string?> Sound = CreateSoundOption();

    private static Option<string?> CreateSoundOption()
    {
        // Any value but on or off becomes a parse error, so Check only sees "on", "off" or null
        // when the option is absent.
        var option = new Option<string?>("--sound") { Description = "Turn the sound on or off (kept as a setting, like the in-game sound button)." };
        option.AcceptOnlyFromAmong("on", "off");
        return option;
    }
    private static readonly Option<FileInfo?> FrameStats = new("--frame-stats") { Description = "Write one CSV row per frame to FILE: frame,ms,draws,vertices,alloc_bytes (ms: the whole frame with the swap; alloc_bytes: allocated process-wide)." };
    private static readonly Option<bool> ShowStats = new("--show-stats") { Description = "Show the frame-statistics overlay from the start (F3 switches it in a window)." };

    /// <summary>
    /// Static fields are initialized in textual order, so this must stay below every option field:
    /// CreateRoot would otherwise add options that are still null.
    /// </summary>
    private static readonly RootCommand Root = CreateRoot();

    private static RootCommand CreateRoot()
    {
        var root = new RootCommand("Number Ball: drag to steer the numbered ball through the gates.")
        {
            Headless, Frames, Seed, InputScript, Autoplay, Record, Screenshot, AtFrame, DataDir, LogFile, Scene, Figure, Mute, Sound, FrameStats, ShowStats,
        };
        // The game itself runs after validation; the action only tells the parser that no subcommand is needed.
        root.SetAction(_ => 0);
        return root;
    }

    /// <summary>
    /// Just one member of the result is set: Error for a refusal, Command for help or version
    /// output, Options for a game run. Only the first parse error is reported.
    /// </summary>
    public static Parsed Parse(string[] args)
    {
        try
        {
            var parse = Root.Parse(args);
            if (parse.Errors.Count > 0) return Refuse(parse.Errors[0].Message + " (see --help)");
            // Help and version requests return before Check, so they work even beside values that
            // Check would refuse, such as --frames -1.
            if (args.Any(a => a is "--help" or "-h" or "-?" or "--version") || parse.CommandResult.Command != Root) return new Parsed(null, parse, null);
            return Check(parse);
        }
        // Some faults (an option given twice, a path with a null character) only show when a value is read.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return Refuse(e.Message + " (see --help)");
        }
    }

    /// <summary>
    /// Tests run from top to bottom and the first problem is returned, so a command line with
    /// several mistakes shows one at a time. Option values are read inside Parse's try block, which
    /// turns the faults they raise into refusals.
    /// </summary>
    private static Parsed Check(ParseResult parse)
    {
        var script = parse.GetValue(InputScript);
        int? frameCount = parse.GetValue(Frames);
        // A missing value is null and passes this pattern; 0 passes too and gives a run without
        // any frames.
        if (frameCount is < 0) return Refuse("--frames must not be negative");
        int? shotFrame = parse.GetValue(AtFrame);
        // The window loop raises its frame counter before comparing it, so the first frame is 1
        // and a request for frame 0 would never match.
        if (shotFrame is < 1) return Refuse("--at-frame counts from 1");
        if (shotFrame is not null && parse.GetValue(Screenshot) is null) return Refuse("--at-frame needs --screenshot");
        var shot = parse.GetValue(Screenshot);
        if (shot is not null && parse.GetValue(Headless))
            return Refuse("--screenshot needs a window (drop --headless; use xvfb-run where there is no display)");
        // Letter case is ignored: shot.PNG passes, shot.jpg does not.
        if (shot is not null && !shot.Name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Refuse($"--screenshot {shot.FullName} must be a .png file");
        if (shot is not null && PathCheck.FileToWrite("--screenshot", shot.FullName) is { } shotProblem) return Refuse(shotProblem);
        if (parse.GetValue(LogFile) is { } log && PathCheck.FileToWrite("--log-file", log.FullName) is { } logProblem) return Refuse(logProblem);
        if (script is not null && PathCheck.FileToRead("input script", script.FullName) is { } scriptProblem) return Refuse(scriptProblem);
        string? sound = parse.GetValue(Sound);
        // Only the opposite pair is refused; --mute with --sound off agrees and both give SoundOn
        // = false.
        if (parse.GetValue(Mute) && sound == "on") return Refuse("--mute and --sound on contradict each other");
        var record = parse.GetValue(Record);
        // A headless run has no pointer, so its input can only come from a script or the bot. In a
        // window the player supplies it, and the test passes.
        if (record is not null && parse.GetValue(Headless) && script is null && !parse.GetValue(Autoplay))
            return Refuse("--record needs input to record: a window, --autoplay or --input-script");
        // FullName is absolute and normalized, so run.txt and ./run.txt count as the same file;
        // the comparison is case-sensitive.
        if (record is not null && script is not null && record.FullName == script.FullName) return Refuse("--record would overwrite the --input-script it replays");
        if (record is not null && PathCheck.FileToWrite("--record", record.FullName) is { } recordProblem) return Refuse(recordProblem);
        string sceneName = parse.GetValue(Scene)!;
        // Names match by exact case: "runner" is accepted, "Runner" is refused with the list of
        // scenes.
        if (!SceneCatalog.Names.Contains(sceneName)) return Refuse($"unknown scene '{sceneName}' (scenes: {SceneCatalog.Describe()})");
        string? figure = parse.GetValue(Figure);
        // This comes before the existence test because the name becomes part of a file path there.
        if (figure is not null && !Game.CrowdContent.IsFigureName(figure)) return Refuse($"--figure takes a baked figure's name, not a path: '{figure}'");
        if (figure is not null && !File.Exists(GPUAnimationBaker.CrowdBake.AssetPath(Engine.ContentFolder.Resolve("baked"), figure)))
            return Refuse($"no baked figure '{figure}' (content/baked/{figure}{GPUAnimationBaker.BakedAnimationFile.Extension} is missing)");

        // File and folder options are passed on as absolute paths, or null when absent. SoundOn
        // has three states: --mute or --sound off gives false, --sound on gives true, and neither
        // gives null, which leaves the stored setting alone.
        return new Parsed(new AppOptions
        {
            Headless = parse.GetValue(Headless),
            Frames = frameCount,
            Seed = parse.GetValue(Seed),
            InputScript = script?.FullName,
            Autoplay = parse.GetValue(Autoplay),
            Record = record?.FullName,
            Screenshot = parse.GetValue(Screenshot)?.FullName,
            ScreenshotFrame = shotFrame,
            DataDir = parse.GetValue(DataDir)?.FullName,
            LogFile = parse.GetValue(LogFile)?.FullName,
            Scene = sceneName,
            Figure = figure,
            SoundOn = parse.GetValue(Mute) ? false : sound switch { "on" => true, "off" => false, _ => null },
            FrameStatsFile = parse.GetValue(FrameStats)?.FullName,
            ShowFrameStats = parse.GetValue(ShowStats),
        }, null, null);
    }

    /// <summary>Runs what <paramref name="args"/> ask for; the process's exit code (2 for a bad command line or unusable file).</summary>
    public static int Run(string[] args)
    {
        var parsed = Parse(args);
        if (parsed.Error is not null)
        {
            Console.Error.WriteLine(parsed.Error);
            return 2;
        }
        if (parsed.Command is not null) return parsed.Command.Invoke();
        // Only file trouble and malformed content end as a one-line message with code 2; other
        // exceptions pass through to the caller with their stack trace.
        try
        {
            // Options is non-null here, since Error and Command have both been ruled out.
            return new AppHost(parsed.Options!).Run();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine(ErrorPrefix + e.Message);
            return 2;
        }
    }

    /// <summary>
    /// Adds the prefix itself, so callers pass the bare problem text and Run prints the result
    /// unchanged.
    /// </summary>
    private static Parsed Refuse(string problem) => new(null, null, ErrorPrefix + problem);
}
