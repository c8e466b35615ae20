using System.CommandLine;
using App;
using Engine;

namespace Tools;

/// <summary>The tools program's command line: content baking, the soak, the fuzz harness, the level lab and the render demo.</summary>
public static class ToolsCommandLine
{
    private static readonly RootCommand Root = CreateRoot();

    private static RootCommand CreateRoot()
    {
        var bakeOutput = new Option<DirectoryInfo>("--output")
        {
            Description = "Folder to write the baked crowd animation into.",
            DefaultValueFactory = _ => new DirectoryInfo(Path.Combine("src", "Game", "content", "baked")),
        };
        var bake = new Command("bake", "Bake the crowd character's animations into the data asset the game loads.") { bakeOutput };
        bake.SetAction(result => GPUAnimationBaker.CrowdBake.Run(result.GetValue(bakeOutput)!.FullName));

        var frames = new Option<int>("--frames") { Description = "Stop after N frames (default: until the window is closed).", DefaultValueFactory = _ => 0 };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save a PNG screenshot to FILE at frame 10." };
        var renderDemo = new Command("render-demo", "Open the renderer's test scene (shapes, shadow, text) in a window.") { frames, screenshot };
        renderDemo.SetAction(result => RenderDemo.Run(
            new WindowOptions { Width = 540, Height = 960, Title = "Number Ball: render demo" },
            result.GetValue(frames), result.GetValue(screenshot)?.FullName));

        return new RootCommand("Number Ball's tools: bake content, soak and fuzz the game, check and chart the levels, look at the renderer.")
        {
            bake, SoakCommand.Create(), FuzzCommand.Create(), LevelsCommand.Create(), renderDemo,
        };
    }

    /// <summary>Runs what <paramref name="args"/> ask for; the process's exit code (2 for a bad command line).</summary>
    public static int Run(string[] args)
    {
        var parse = Root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            Console.Error.WriteLine(AppCommandLine.ErrorPrefix + parse.Errors[0].Message + " (see --help)");
            return 2;
        }
        return parse.Invoke();
    }
}
