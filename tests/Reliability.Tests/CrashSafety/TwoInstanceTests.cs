/*
 * Starts several real processes on one data folder and inspects the preference file and the logs
 * they leave. The first two tests use games, which announce in a log line whether they own the
 * folder; the third uses the save loops of the tools, which store a counter with a payload derived
 * from it. That pair lets WholeSave and the final checks recognise a mixed file without knowing
 * which save came last. Processes must be killed and waited for before the file is judged or the
 * folder deleted.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine;
using Reliability.Tests.Support;
using Tools;
using Xunit;
using Xunit.Abstractions;

namespace Reliability.Tests.CrashSafety;

/// <summary>
/// A data folder is owned by one running program at a time. A second game on the same folder says so in
/// one line and plays on without saving; several save loops on one folder, killed at random while a reader
/// reads the file, never leave it torn, mixed or older than a save that had finished.
/// </summary>
public sealed class TwoInstanceTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "two-" + Guid.NewGuid().ToString("N"));

    private string Prefs => Path.Combine(_data, PreferenceStore.FileName);

    /// <summary>
    /// The test does not create the folder; the started programs do. If none got that far, there is
    /// nothing to delete.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void A_second_game_on_the_same_folder_says_so_and_saves_nothing()
    {
        string log = Path.Combine(Path.GetTempPath(), "first-" + Guid.NewGuid().ToString("N") + ".log");
        using var first = AppProcess.Start("--headless", "--frames", "100000", "--data-dir", _data, "--log-file", log);
        try
        {
            // Owned once the first has stored its first record.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(Prefs) && clock.Elapsed < Timeout) Thread.Sleep(20);
            // Held still from here, lock and all, so that any change to the file would be the second game's.
            Assert.True(Shell.Run("kill", "-STOP", first.Id.ToString()));
            // Read after the stop signal, since a running first game could still save between this
            // copy and the comparison at the end.
            byte[] before = File.ReadAllBytes(Prefs);

            var second = AppProcess.Run(Timeout, "--headless", "--frames", "60", "--data-dir", _data);

            Assert.Equal(0, second.ExitCode);
            Assert.Single((second.Output + second.Errors).Split('\n'), l => l.Contains("is in use"));
            Assert.Contains($"warning: [PreferenceStore] {_data} is in use by another running program; playing on without saving", second.Errors);
            Assert.Contains("info: [Main] change state - on enter: playing state", second.Output);
            Assert.Equal(before, File.ReadAllBytes(Prefs));
        }
        finally
        {
            // Kill also ends a process that is stopped. Waiting for its exit comes before the log
            // is deleted here and the data folder in Dispose.
            first.Kill();
            first.WaitForExit();
            File.Delete(log);
        }
    }

    [Fact]
    public void Of_four_games_started_at_once_one_owns_the_folder_and_the_others_say_so()
    {
        var logs = Enumerable.Range(0, 4).Select(i => Path.Combine(Path.GetTempPath(), $"four-{i}-" + Guid.NewGuid().ToString("N") + ".log")).ToList();
        // ToList starts the four games once, at this point; a lazy query would start new ones each
        // time it was enumerated.
        var games = logs.Select(log => AppProcess.Start("--headless", "--frames", "100000", "--data-dir", _data, "--log-file", log)).ToList();
        try
        {
            var clock = Stopwatch.StartNew();
            while (!logs.All(Playing) && clock.Elapsed < Timeout) Thread.Sleep(50);
            // All are killed before any is waited for, which leaves the others little time to take
            // over a folder whose owner has gone.
            foreach (var game in games) game.Kill();
            foreach (var game in games) game.WaitForExit();

            var inUse = logs.Count(log => File.ReadAllLines(log).Contains($"warning: [PreferenceStore] {_data} is in use by another running program; playing on without saving"));
            // Four games less the one owner. The warning must be a full line of the log, and a log
            // counts once however often it holds it.
            Assert.Equal(3, inUse);
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Prefs))!;
            // Single requires one key with this prefix, so a record set aside under a longer key
            // would fail the test as well.
            Assert.Equal(Game.SaveData.SAVE_DATA_KEY, stored.Keys.Single(k => k.StartsWith(Game.SaveData.SAVE_DATA_KEY)));
        }
        finally
        {
            foreach (var game in games) game.Dispose();
            foreach (var log in logs) File.Delete(log);
        }

        // True once the log shows the playing state. A log that is missing or cannot be read at
        // the moment counts as not yet, and the caller asks again.
        static bool Playing(string log)
        {
            try { return File.Exists(log) && File.ReadAllText(log).Contains("info: [Main] change state - on enter: playing state"); }
            catch (IOException) { return false; }
        }
    }

    [Fact]
    public async Task Save_loops_at_once_killed_at_random_never_leave_a_broken_or_older_file()
    {
        const int Loops = 3;
        const int Rounds = 5;
        var random = new Random(11);
        long previous = 0;
        // The reader task alone changes these counts; they are looked at after it has been
        // awaited, so they need no lock.
        int reads = 0, torn = 0;
        using var stop = new CancellationTokenSource();
        // Reads the file as another program would, without taking part in the folder's ownership.
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                string text;
                // Before the first save the file or its folder is missing, which is an IOException
                // too; such attempts are repeated and not counted as reads.
                try { text = File.ReadAllText(Prefs); }
                catch (IOException) { continue; }
                reads++;
                if (!WholeSave(text)) torn++;
            }
        });
        for (int round = 0; round < Rounds; round++)
        {
            var savers = Enumerable.Range(0, Loops).Select(_ => AppProcess.StartProgram(AppProcess.Tools, "soak", "saves", "--data-dir", _data)).ToList();
            // Waiting for this line from all the loops makes sure that they are running together
            // before the first is killed.
            foreach (var saver in savers) Assert.Equal("saving", saver.StandardOutput.ReadLine());
            foreach (var saver in savers.OrderBy(_ => random.Next()))
            {
                // The upper bound is exclusive, so each pause is 0 to 59 ms, and the loops not yet
                // killed go on competing for the folder meanwhile.
                Thread.Sleep(random.Next(0, 60));
                saver.Kill();
                saver.WaitForExit();
                saver.Dispose();
            }
            // All loops of the round are dead by now, so the file no longer changes and must be
            // whole at the first read.
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Prefs))!;
            long counter = long.Parse(values[SoakCommand.CounterKey]);
            Assert.Equal(SoakCommand.Payload(counter), values[SoakCommand.PayloadKey]);
            // Equal is allowed: a round may end without a newer save, but the counter must not go
            // back.
            Assert.True(counter >= previous, $"round {round}: save {counter} after save {previous}");
            previous = counter;
        }
        stop.Cancel();
        // The reader has to finish before its counts are used; awaiting it also brings up an
        // exception it may have met.
        await reader;
        output.WriteLine($"{Rounds} rounds of {Loops} save loops killed at random, {previous} saves in all; {reads} reads, {torn} torn");
        Assert.Equal(0, torn);
        // Without a single read, zero torn files would prove nothing.
        Assert.True(reads > 0);
    }

    /// <summary>
    /// Tells whether a text is one complete save by computing the payload again from the stored
    /// counter: the counter of save 8 beside the payload of save 7 gives false. Text cut short, a
    /// missing key or a counter that is no number throws one of the caught exceptions and counts as
    /// torn.
    /// </summary>
    private static bool WholeSave(string text)
    {
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
            return values[SoakCommand.PayloadKey] == SoakCommand.Payload(long.Parse(values[SoakCommand.CounterKey]));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or FormatException)
        {
            return false;
        }
    }
}
