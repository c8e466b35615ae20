using System.CommandLine;
using App;

var headless = new Option<bool>("--headless") { Description = "Run without a window (no drawing, fixed 60 Hz frames)." };
var frames = new Option<int?>("--frames") { Description = "Stop after N frames (headless default: 600)." };
var seed = new Option<int>("--seed") { Description = "Seed of the shared random source.", DefaultValueFactory = _ => 0 };
var inputScript = new Option<FileInfo?>("--input-script") { Description = "Replay pointer events from FILE (lines: FRAME down|move|up X Y, X/Y in 0..1)." };
var autoplay = new Option<bool>("--autoplay") { Description = "Let the bot steer through the better gate of each pair." };
var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save a PNG screenshot to FILE (with --at-frame)." };
var atFrame = new Option<int?>("--at-frame") { Description = "Frame at which --screenshot is taken (default: the last frame)." };
var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for stored records and preferences." };
var logFile = new Option<FileInfo?>("--log-file") { Description = "Also write the log to FILE." };
var scene = new Option<string>("--scene") { Description = "Scene to start: " + SceneCatalog.Describe() + ".", DefaultValueFactory = _ => SceneCatalog.DefaultScene };
var mute = new Option<bool>("--mute") { Description = "Mute the sound (kept as a setting, like the in-game sound button)." };

var bakeOutput = new Option<DirectoryInfo>("--output")
{
    Description = "Folder to write the baked crowd animation into.",
    DefaultValueFactory = _ => new DirectoryInfo(Path.Combine("src", "Game", "content", "baked")),
};
var bake = new Command("bake", "Bake the crowd character's animations into the data asset the game loads.") { bakeOutput };
bake.SetAction(result =>
{
    var folder = result.GetValue(bakeOutput)!;
    return GPUAnimationBaker.BakeCommand.Run(folder.FullName);
});

var root = new RootCommand("Number Ball: drag to steer the numbered ball through the gates.")
{
    headless, frames, seed, inputScript, autoplay, screenshot, atFrame, dataDir, logFile, scene, mute, bake,
};

// The game itself runs below, after validation; the action only tells the parser that no subcommand is needed.
root.SetAction(_ => 0);
var parse = root.Parse(args);
if (parse.Errors.Count > 0)
{
    Console.Error.WriteLine("error: " + parse.Errors[0].Message + " (see --help)");
    return 2;
}
if (args.Any(a => a is "--help" or "-h" or "-?" or "--version") || parse.CommandResult.Command == bake) return parse.Invoke();

string? problem = null;
var script = parse.GetValue(inputScript);
if (script is not null && !script.Exists) problem = $"input script not found: {script.FullName}";
int? frameCount = parse.GetValue(frames);
if (frameCount is < 0) problem = "--frames must not be negative";
int? shotFrame = parse.GetValue(atFrame);
if (shotFrame is < 1) problem = "--at-frame counts from 1";
if (shotFrame is not null && parse.GetValue(screenshot) is null) problem = "--at-frame needs --screenshot";
if (parse.GetValue(screenshot) is not null && parse.GetValue(headless)) problem = "--screenshot needs a window (drop --headless; use xvfb-run where there is no display)";
string sceneName = parse.GetValue(scene)!;
if (!SceneCatalog.Names.Contains(sceneName)) problem = $"unknown scene '{sceneName}' (scenes: {SceneCatalog.Describe()})";
if (problem is not null)
{
    Console.Error.WriteLine("error: " + problem);
    return 2;
}

var options = new AppOptions
{
    Headless = parse.GetValue(headless),
    Frames = frameCount,
    Seed = parse.GetValue(seed),
    InputScript = script?.FullName,
    Autoplay = parse.GetValue(autoplay),
    Screenshot = parse.GetValue(screenshot)?.FullName,
    ScreenshotFrame = shotFrame,
    DataDir = parse.GetValue(dataDir)?.FullName,
    LogFile = parse.GetValue(logFile)?.FullName,
    Scene = sceneName,
    Mute = parse.GetValue(mute),
};

try
{
    return new AppHost(options).Run();
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 2;
}
