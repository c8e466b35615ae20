using System.CommandLine;
using Engine;

namespace Tools;

/// <summary>
/// The "soak" command: plays many levels back to back headless and reports whether the run stayed clean
/// and flat. Its "saves" subcommand saves the preference store in a loop until the process is killed, for
/// crash tests of the store.
/// </summary>
public static class SoakCommand
{
    /// <summary>Key under which the save loop stores its counter; <see cref="PayloadKey"/> holds text derived from it.</summary>
    public const string CounterKey = "soak.counter";
    public const string PayloadKey = "soak.payload";

    public static Command Create()
    {
        var defaults = new SoakSettings();
        var levels = new Option<int>("--levels") { Description = "Levels to play to an end.", DefaultValueFactory = _ => defaults.Levels }.AtLeast(1);
        var seed = new Option<int>("--seed") { Description = "Seed of the game and of the steering mix.", DefaultValueFactory = _ => defaults.Seed };
        var careless = new Option<double>("--careless-share") { Description = "Share of levels played carelessly (0..1).", DefaultValueFactory = _ => defaults.CarelessShare }.Share();
        var retry = new Option<double>("--retry-share") { Description = "Share of levels in which retry is pressed (0..1).", DefaultValueFactory = _ => defaults.RetryShare }.Share();
        var warmUp = new Option<int?>("--warm-up") { Description = $"Level ends before the figures that must stay flat (default: {defaults.WarmUpLevels}, or half of a shorter run)." };
        var report = new Option<FileInfo?>("--report") { Description = "Also write the report to FILE." }.FileToWrite();
        var logFile = new Option<FileInfo?>("--log-file") { Description = "Write the game's log to FILE." }.FileToWrite();
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for stored records (default: a new temporary folder, deleted afterwards)." }.FolderToWrite();
        var command = new Command("soak", "Play many levels back to back headless (bot and careless play, retries) and check the run stays clean and flat.")
        {
            levels, seed, careless, retry, warmUp, report, logFile, dataDir, CreateSaveLoop(),
        };
        command.Validators.Add(result =>
        {
            int count = result.GetValue(levels);
            if (result.GetValue(warmUp) is { } w && (w < 0 || w >= count)) result.AddError($"--warm-up must lie in 0..{count - 1} (below --levels), got {w}");
        });
        command.SetAction(result =>
        {
            int count = result.GetValue(levels);
            var settings = new SoakSettings
            {
                Levels = count,
                Seed = result.GetValue(seed),
                CarelessShare = result.GetValue(careless),
                RetryShare = result.GetValue(retry),
                WarmUpLevels = result.GetValue(warmUp) ?? SoakSettings.WarmUpFor(count),
                DataFolder = result.GetValue(dataDir)?.FullName,
                Progress = line => Console.WriteLine($"[{DateTime.Now:HH:mm:ss}] {line}"),
            };
            // Opened before the run, so a report that cannot be written is said at once, not after an hour of play.
            using var reportFile = result.GetValue(report) is { } file ? new StreamWriter(file.FullName) : null;
            if (result.GetValue(logFile) is { } log) Log.OpenFile(log.FullName);
            Log.ConsoleEnabled = false;
            SoakReport outcome;
            try
            {
                outcome = new SoakRun(settings).Run();
            }
            finally
            {
                Log.CloseFile();
            }
            string text = outcome.ToText(settings.WarmUpLevels);
            Console.Write(text);
            reportFile?.Write(text);
            return outcome.Verdicts(settings.WarmUpLevels).Count == 0 ? 0 : 1;
        });
        return command;
    }

    private static Command CreateSaveLoop()
    {
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder of the preference file.", Required = true }.FolderToWrite();
        var command = new Command("saves", "Save the preference store over and over until killed (each save holds a counter and text made from it).") { dataDir };
        // Never returns, so it is given as an action: the lambda alone would fit every overload.
        Action<ParseResult> loop = result =>
        {
            Log.ConsoleEnabled = false;
            Log.CaptureEnabled = false;
            var store = new PreferenceStore(result.GetValue(dataDir)!.FullName);
            // Goes on from the stored counter, so that over many killed runs the counter only ever grows.
            long.TryParse(store.GetString(CounterKey, "0"), out long last);
            for (long n = last + 1; ; n++)
            {
                store.SetString(CounterKey, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                store.SetString(PayloadKey, Payload(n));
                store.Save();
                if (n == last + 1) Console.WriteLine("saving");
            }
        };
        command.SetAction(loop);
        return command;
    }

    /// <summary>Text that only the save of counter <paramref name="n"/> holds: a file mixing two saves shows.</summary>
    public static string Payload(long n) => string.Concat(Enumerable.Repeat($"{n:x8}.", 4096));
}
