using Engine;
using Reliability.Tests.Support;
using Tools;
using Xunit;
using Xunit.Abstractions;

namespace Reliability.Tests.CrashSafety;

/// <summary>
/// A process killed (SIGKILL) at a random moment while it saves the preference store over and over leaves
/// the file of one whole save: the previous content or the new one, never a torn or mixed file, and never
/// an older one than a save that already finished before.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class PreferenceStoreKillTests(ITestOutputHelper output) : IDisposable
{
    // More rounds for a longer run: NUMBERBALL_KILL_ROUNDS=500 dotnet test --filter PreferenceStoreKillTests
    private static readonly int Rounds = int.TryParse(Environment.GetEnvironmentVariable("NUMBERBALL_KILL_ROUNDS"), out int n) ? n : 12;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "prefs-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_save_killed_at_any_moment_leaves_one_whole_save()
    {
        var random = new Random(7);
        long previous = 0;
        int tornTemporaries = 0;
        for (int round = 0; round < Rounds; round++)
        {
            using (var saver = AppProcess.StartProgram(AppProcess.Tools, "soak", "saves", "--data-dir", _folder))
            {
                Assert.Equal("saving", saver.StandardOutput.ReadLine());
                Thread.Sleep(random.Next(0, 120));
                saver.Kill();
                saver.WaitForExit();
            }
            if (File.Exists(Path.Combine(_folder, PreferenceStore.FileName + ".tmp"))) tornTemporaries++;

            using var capture = Log.Capture();
            using var store = new PreferenceStore(_folder);
            Assert.Empty(capture.Lines.Messages(LogLevel.Error));
            long counter = long.Parse(store.GetString(SoakCommand.CounterKey));
            Assert.True(store.GetString(SoakCommand.PayloadKey) == SoakCommand.Payload(counter), $"round {round}: the payload is not that of save {counter}");
            Assert.True(counter > previous, $"round {round}: save {counter} after save {previous}");
            previous = counter;
        }
        // Kills that landed while the temporary file was being written are the ones that matter.
        output.WriteLine($"{Rounds} kills, {previous} saves in all, {tornTemporaries} kills left a half-written temporary file behind");
    }
}
