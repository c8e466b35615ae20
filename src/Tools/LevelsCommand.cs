using System.CommandLine;
using System.Text.Json;
using App;
using Engine;
using Game;

namespace Tools;

/// <summary>
/// The "levels" command, a level designer's lab: "check" plays each level with the bot and with careless and
/// random players and prints a row per level, failing when a level cannot be cleared or a file does not
/// read; "report" does the same and draws it as PNG charts. "play" is the worker they start in parallel.
/// </summary>
public static class LevelsCommand
{
    public static Command Create()
    {
        var command = new Command("levels", "A level designer's lab: play level files headless many times and say whether each can be cleared, how hard it is, and how it compares.")
        {
            CreateCheck("check", "Play each level (default: the level list) with the bot and with careless and random players; a row per level. Fails when a level cannot be cleared or a file does not read."),
            CreateCheck("report", "Play the levels as check does and draw the findings as PNG files: a difficulty chart across the levels and a top view of each track."),
            CreatePlay(),
        };
        return command;
    }

    private static Command CreateCheck(string name, string description)
    {
        var defaults = new LevelLab();
        var files = new Argument<FileInfo[]>("FILE") { Description = "Level files (default: every level of the shipped level list, in its order).", Arity = ArgumentArity.ZeroOrMore };
        var seed = new Option<int>("--seed") { Description = "Seed of the players and the worlds.", DefaultValueFactory = _ => defaults.Seed };
        var runs = new Option<int>("--runs") { Description = "Runs of the careless player, and as many of the random player, per level.", DefaultValueFactory = _ => defaults.Runs }.AtLeast(1);
        var jobs = new Option<int>("--jobs") { Description = "Levels and players played at once, each in a child process (1: all in this process).", DefaultValueFactory = _ => defaults.Jobs }.AtLeast(1);
        var command = new Command(name, description) { files, seed, runs, jobs };
        Option<DirectoryInfo?>? output = null;
        if (name == "report")
        {
            output = new Option<DirectoryInfo?>("--output") { Description = "Folder for the PNG files.", DefaultValueFactory = _ => new DirectoryInfo("levels-report") }.FolderToWrite();
            command.Add(output);
        }
        command.SetAction(result =>
        {
            // The game's own lines would bury the table; each run keeps its problem lines for it.
            Log.ConsoleEnabled = false;
            var lab = new LevelLab { Seed = result.GetValue(seed), Runs = result.GetValue(runs), Jobs = result.GetValue(jobs) };
            var given = result.GetValue(files) ?? [];
            var paths = given.Length > 0 ? given.Select(f => f.FullName).ToList() : ShippedLevels();
            var levels = lab.Check(paths);
            Console.Write(LevelTable.Format(levels));
            if (output is not null)
            {
                var folder = result.GetValue(output)!.FullName;
                foreach (var written in LevelReport.Write(folder, levels)) Console.WriteLine("wrote " + written);
            }
            return levels.All(l => l.Passes) ? 0 : 1;
        });
        return command;
    }

    /// <summary>The worker: plays some runs of one player on one level and prints each as a line of JSON.</summary>
    private static Command CreatePlay()
    {
        var file = new Argument<FileInfo>("FILE") { Description = "The level file." };
        var steerer = new Option<LevelSteerer>("--steerer") { Description = "Who plays.", DefaultValueFactory = _ => LevelSteerer.Bot };
        var seed = new Option<int>("--seed") { Description = "Seed of the lab.", DefaultValueFactory = _ => 1 };
        var first = new Option<int>("--first") { Description = "Index of the first run.", DefaultValueFactory = _ => 0 };
        var runs = new Option<int>("--runs") { Description = "Runs to play.", DefaultValueFactory = _ => 1 };
        var command = new Command("play", "Play runs of one player on one level and print each as JSON (what check and report start in parallel).") { file, steerer, seed, first, runs };
        command.Hidden = true;
        command.SetAction(result =>
        {
            var (name, path, level, problem) = LevelLab.Read(result.GetValue(file)!.FullName);
            if (level is null)
            {
                Console.Error.WriteLine($"{AppCommandLine.ErrorPrefix}{path}: {problem}");
                return 1;
            }
            Log.ConsoleEnabled = false;
            var lab = new LevelLab { Seed = result.GetValue(seed) };
            foreach (var run in lab.Play(name, level, result.GetValue(steerer), result.GetValue(first), result.GetValue(runs)))
                Console.WriteLine(JsonSerializer.Serialize(run, LevelLab.Json));
            return 0;
        });
        return command;
    }

    private static List<string> ShippedLevels()
    {
        string folder = RunnerContent.LevelsFolder;
        return RunnerContent.LevelNames(folder).Select(n => Path.Combine(folder, n + ".json")).ToList();
    }
}
