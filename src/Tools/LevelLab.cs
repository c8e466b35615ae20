using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Game;

namespace Tools;

/// <summary>
/// Plays level files many times headless (the bot once, and the careless and random players a number of
/// times each from a seed) and sums up what it saw. The plays run in child processes of this program, a
/// batch of one player's runs of one level each, as many at once as asked: worlds share process-wide state,
/// and separate processes keep each batch's figures the same whatever runs beside it.
/// </summary>
public sealed class LevelLab
{
    /// <summary>Runs in one child process: enough to outweigh its start-up, few enough to spread over the cores.</summary>
    private const int BatchSize = 6;

    public static readonly JsonSerializerOptions Json = new()
    {
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    public int Seed { get; init; } = 1;

    /// <summary>Runs of the careless player, and as many of the random player, per level.</summary>
    public int Runs { get; init; } = 18;

    /// <summary>Child processes at once; 1 plays everything in this process, one run after another.</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;

    /// <summary>The seed of run <paramref name="index"/> of <paramref name="steerer"/>: the same in every batch split.</summary>
    public int RunSeed(LevelSteerer steerer, int index) => Seed * 10_000 + (int)steerer * 1_000 + index;

    /// <summary>Reads and plays every file; a file that does not read gets a summary with its problem and no runs.</summary>
    public List<LevelSummary> Check(IReadOnlyList<string> paths)
    {
        var files = paths.Select(Read).ToList();
        var batches = new List<(int File, LevelSteerer Steerer, int First, int Count)>();
        for (int f = 0; f < files.Count; f++)
        {
            if (files[f].File is null) continue;
            batches.Add((f, LevelSteerer.Bot, 0, 1));
            foreach (var steerer in new[] { LevelSteerer.Careless, LevelSteerer.Random })
                for (int first = 0; first < Runs; first += BatchSize) batches.Add((f, steerer, first, Math.Min(BatchSize, Runs - first)));
        }
        var results = new List<LevelRun>[batches.Count];
        Parallel.For(0, batches.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Jobs) }, i =>
        {
            var (f, steerer, first, count) = batches[i];
            results[i] = Jobs <= 1
                ? Play(files[f].Name, files[f].File!, steerer, first, count).ToList()
                : PlayInChild(files[f].Path, steerer, first, count);
        });
        return files.Select((file, f) => new LevelSummary
        {
            Name = file.Name,
            Path = file.Path,
            File = file.File,
            Problem = file.Problem,
            Runs = batches.Select((b, i) => (b, i)).Where(x => x.b.File == f).SelectMany(x => results[x.i]).ToList(),
        }).ToList();
    }

    /// <summary>Plays runs <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> of one player on one level, here.</summary>
    public IEnumerable<LevelRun> Play(string name, LevelFile file, LevelSteerer steerer, int first, int count)
    {
        for (int k = first; k < first + count; k++) yield return LevelTrial.Play(name, file, steerer, RunSeed(steerer, k));
    }

    /// <summary>A level file read and checked: its name (the file name without extension), and the level or the problem.</summary>
    public static (string Name, string Path, LevelFile? File, string Problem) Read(string path)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        try
        {
            var file = LevelFileReader.Read(File.ReadAllText(path), out var problem);
            return (name, path, file, problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (name, path, null, "cannot be read: " + e.Message);
        }
    }

    private List<LevelRun> PlayInChild(string path, LevelSteerer steerer, int first, int count)
    {
        var info = SelfStart();
        foreach (var a in new[] { "levels", "play", path, "--steerer", steerer.ToString(), "--seed", Seed.ToString(), "--first", first.ToString(), "--runs", count.ToString() })
            info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        var errors = child.StandardError.ReadToEndAsync();
        var runs = new List<LevelRun>();
        while (child.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith('{')) runs.Add(JsonSerializer.Deserialize<LevelRun>(line, Json)!);
        child.WaitForExit();
        if (child.ExitCode != 0 || runs.Count != count)
            throw new InvalidOperationException($"playing {path} ({steerer}, runs {first}..{first + count - 1}) in a child process failed with exit code {child.ExitCode}: {errors.Result.Trim()}");
        return runs;
    }

    /// <summary>How to start this program again: its own executable, or the dotnet host with its assembly.</summary>
    private static ProcessStartInfo SelfStart()
    {
        string host = Environment.ProcessPath!;
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (System.IO.Path.GetFileNameWithoutExtension(host) == "dotnet") info.ArgumentList.Add(typeof(LevelLab).Assembly.Location);
        return info;
    }
}
