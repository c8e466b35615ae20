using System.Text.RegularExpressions;
using Engine;
using Reliability.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Reliability.Tests.CrashSafety;

/// <summary>
/// A data folder that cannot be written (its parent is a file, the disk is full, the folder is read-only)
/// is reported with an error line naming the file, the file already there is left as it was, and the game
/// goes on with its values in memory.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class UnwritableDataFolderTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "unwritable-" + Guid.NewGuid().ToString("N"));
    private string? _mount;

    public void Dispose()
    {
        if (_mount is not null) Shell.Run("umount", _mount);
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>A data folder of the given kind with a stored file holding "old" under "key"; null where this machine cannot make one.</summary>
    private string? DataFolderThat(string kind)
    {
        Directory.CreateDirectory(_root);
        switch (kind)
        {
            case "sits under a file":
                File.WriteAllText(Path.Combine(_root, "file"), "");
                return Path.Combine(_root, "file", "data");
            case "is a full tmpfs" or "is a read-only tmpfs":
            {
                string mount = Path.Combine(_root, "mount");
                Directory.CreateDirectory(mount);
                if (!Shell.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", mount)) return null;
                _mount = mount;
                string folder = Stored(Path.Combine(mount, "data"));
                if (kind == "is a read-only tmpfs") return Shell.Run("mount", "-o", "remount,ro", mount) ? folder : null;
                // Fill the disk up to the last few bytes, so the next save has no room.
                using (var fill = File.Create(Path.Combine(mount, "filler")))
                {
                    try { while (true) fill.Write(new byte[4096]); }
                    catch (IOException) { }
                }
                return folder;
            }
            default:
                throw new ArgumentException(kind);
        }
    }

    private static string Stored(string folder)
    {
        using var store = new PreferenceStore(folder);
        store.SetString("key", "old");
        store.Save();
        Assert.True(store.LastSaveSucceeded);
        return folder;
    }

    [Theory]
    [InlineData("sits under a file")]
    [InlineData("is a full tmpfs")]
    [InlineData("is a read-only tmpfs")]
    public void A_save_that_cannot_be_written_is_reported_and_the_values_stay_in_memory(string kind)
    {
        var folder = DataFolderThat(kind);
        if (folder is null)
        {
            output.WriteLine($"this machine cannot make a data folder that {kind}; nothing to check");
            return;
        }
        using var capture = Log.Capture();
        using (var store = new PreferenceStore(folder))
        {
            store.SetString("key", new string('n', 100_000));
            store.Save();

            Assert.False(store.LastSaveSucceeded);
            Assert.StartsWith($"[PreferenceStore] could not save {Path.Combine(folder, PreferenceStore.FileName)}: ", Assert.Single(capture.Lines.Messages(LogLevel.Error)));
            Assert.Equal(100_000, store.GetString("key").Length);
        }
        string expected = kind == "sits under a file" ? "" : "old";
        using var reread = new PreferenceStore(folder);
        Assert.Equal(expected, reread.GetString("key"));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_not_written_through()
    {
        string folder = Stored(Path.Combine(_root, "data"));
        // A device that always reports a full disk, where the store will write its next save first.
        File.CreateSymbolicLink(Path.Combine(folder, PreferenceStore.FileName + ".tmp"), "/dev/full");
        using (var store = new PreferenceStore(folder))
        {
            store.SetString("key", "new");
            store.Save();
            Assert.True(store.LastSaveSucceeded);
        }
        using var reread = new PreferenceStore(folder);
        Assert.Equal("new", reread.GetString("key"));
        Assert.Null(new FileInfo(Path.Combine(folder, PreferenceStore.FileName)).LinkTarget);
    }

    [Fact]
    public void The_game_plays_on_when_its_data_folder_sits_under_a_file()
    {
        var folder = DataFolderThat("sits under a file")!;
        string log = Path.Combine(_root, "game.log");
        var (exit, _, errors) = AppProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "1500", "--seed", "3", "--autoplay",
            "--data-dir", folder, "--log-file", log);

        Assert.True(exit == 0, errors);
        var lines = File.ReadAllLines(log);
        var bad = lines.Where(l => l.StartsWith("error: ") || l.StartsWith("exception: ")).ToList();
        // Each file the game keeps there is reported by name: the preferences, and the analytics' own files.
        Assert.Contains(bad, l => l.StartsWith($"error: [PreferenceStore] could not save {Path.Combine(folder, PreferenceStore.FileName)}: "));
        Assert.All(bad, l => Assert.Matches($"^error: \\[\\w+\\] could not (save|write) {Regex.Escape(folder)}/", l));
        // The first level was played to its end and the next one loaded, with the progress record kept in memory.
        Assert.Contains("info: [Main] change state - on enter: completed state", lines);
        Assert.Equal(2, lines.Count(l => l == "info: [Main] change state - on enter: playing state"));
    }
}
