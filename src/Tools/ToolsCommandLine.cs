using System.CommandLine;
using App;
using Engine;

namespace Tools;

/// <summary>
/// The tools program's command line: content baking, the soak, the fuzz harness, the level lab and the
/// render demo. Every value is checked while parsing (<see cref="Parse"/> never throws and runs nothing);
/// a run that then cannot write where it was told ends with one line and exit 2.
/// </summary>
public static class ToolsCommandLine
{
    private static readonly RootCommand Root = CreateRoot();

    private static RootCommand CreateRoot()
    {
        var bakeOutput = new Option<DirectoryInfo?>("--output")
        {
            Description = "Folder to write the baked crowd animation into.",
            DefaultValueFactory = _ => new DirectoryInfo(Path.Combine("src", "Game", "content", "baked")),
        }.FolderToWrite();
        var figure = new Option<FileInfo?>("--figure") { Description = "Bake this rigged glTF character (.gltf or .glb) instead of the built-in crowd character." }
            .Checked(file => file is null ? null : PathCheck.FileToRead("--figure", file.FullName));
        var clips = new Option<string[]>("--clip")
        {
            Description = "With --figure: a clip to bake (repeatable; default: every clip), as NAME or NAME=BAKED_NAME; crowds play \"Run\" and \"Idle\".",
            AllowMultipleArgumentsPerToken = false,
        };
        var assetName = new Option<string?>("--name") { Description = "With --figure: name of the baked asset (default: the file's name)." };
        var height = new Option<float?>("--height")
        {
            Description = "With --figure: scale the figure to stand this tall (default: as tall as the built-in crowd character; 0 keeps the file's size).",
        }.Checked(h => h is null || (float.IsFinite(h.Value) && h >= 0f) ? null : $"--height must be a length of at least 0, got {h}");
        var bake = new Command("bake", "Bake a crowd figure's animations into the data asset the game loads.") { bakeOutput, figure, clips, assetName, height };
        bake.SetAction(result =>
        {
            string output = result.GetValue(bakeOutput)!.FullName;
            // Made before the bake, so that a folder that cannot be made is said at once, not after the work.
            Directory.CreateDirectory(output);
            if (result.GetValue(figure) is not { } file)
                return GPUAnimationBaker.CrowdBake.Run(output);
            return GPUAnimationBaker.CrowdBake.RunFigure(file.FullName, output, result.GetValue(clips) ?? [], result.GetValue(assetName), result.GetValue(height));
        });

        var frames = new Option<int>("--frames") { Description = "Stop after N frames (default: until the window is closed).", DefaultValueFactory = _ => 0 }.AtLeast(0);
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save a PNG screenshot to FILE at frame 10." }.Png();
        var renderDemo = new Command("render-demo", "Open the renderer's test scene (shapes, shadow, text) in a window.") { frames, screenshot };
        renderDemo.SetAction(result => RenderDemo.Run(
            new WindowOptions { Width = 540, Height = 960, Title = "Number Ball: render demo" },
            result.GetValue(frames), result.GetValue(screenshot)?.FullName));

        return new RootCommand("Number Ball's tools: bake content, soak and fuzz the game, check and chart the levels, look at the renderer.")
        {
            bake, SoundsCommand.Create(), SoakCommand.Create(), FuzzCommand.Create(), LevelsCommand.Create(), renderDemo,
        };
    }

    /// <summary>The error line for <paramref name="args"/>, or null when they can be run.</summary>
    public static string? Parse(string[] args)
    {
        try
        {
            var parse = Root.Parse(args);
            return parse.Errors.Count > 0 ? AppCommandLine.ErrorPrefix + parse.Errors[0].Message + " (see --help)" : null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return AppCommandLine.ErrorPrefix + e.Message + " (see --help)";
        }
    }

    /// <summary>Runs what <paramref name="args"/> ask for; the process's exit code (2 for a bad command line or a place that cannot be written).</summary>
    public static int Run(string[] args)
    {
        if (Parse(args) is { } error)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        try
        {
            // Faults of the run itself are ours to report in one line, not the parser's to print with a stack.
            return Root.Parse(args).Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(AppCommandLine.ErrorPrefix + e.Message);
            return 2;
        }
    }
}
