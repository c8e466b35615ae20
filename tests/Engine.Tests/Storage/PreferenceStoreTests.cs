/*
 * Checks that the preference store keeps saved values across restarts and copes with damaged files
 * and failing writes. A restart is played by opening a second store on the same folder, which sees
 * only what reached the disk. Each test has a folder and a log capture of its own, since xUnit
 * builds a new instance of the class per test, and Dispose removes both.
 */
using Xunit;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing is created here, so a test can start with no folder, or put a file in
    /// its place.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));

    // The tests count error lines, so they keep their own: tests of other classes run alongside.
    private readonly Log.CaptureScope _capture = Log.Capture();

    public PreferenceStoreTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        _capture.Dispose();
        if (Directory.Exists(_dir))
        {
            // A read-only file can make the delete fail, so attributes are reset first.
            foreach (var f in Directory.GetFiles(_dir)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void Saved_values_survive_a_restart_and_unsaved_ones_do_not()
    {
        var a = new PreferenceStore(_dir);
        a.SetString("kept", "{\"LevelIndex\":2}");
        a.Save();
        a.SetString("lost", "x");
        // Deleting after the save changes memory only, so the next store still finds the key.
        a.DeleteKey("kept");

        var b = new PreferenceStore(_dir);
        Assert.Equal("{\"LevelIndex\":2}", b.GetString("kept"));
        Assert.False(b.HasKey("lost"));
        Assert.Equal("fallback", b.GetString("lost", "fallback"));
    }

    [Fact]
    public void A_save_torn_by_a_crash_leaves_the_previous_content()
    {
        var a = new PreferenceStore(_dir);
        a.SetString("k", "old");
        a.Save();
        // A crash during the next save leaves a half-written temporary file beside the real one.
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName + ".tmp"), "{\"k\":\"ne");

        var b = new PreferenceStore(_dir);
        Assert.Equal("old", b.GetString("k"));
        // The leftover temporary file must not get in the way of the next save either.
        b.SetString("k", "new");
        b.Save();
        Assert.Equal("new", new PreferenceStore(_dir).GetString("k"));
    }

    [Fact]
    public void A_corrupt_file_is_set_aside_and_the_store_starts_empty()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        File.WriteAllText(path, "not json at all");

        var store = new PreferenceStore(_dir);

        Assert.Empty(store.Values);
        // The bad content is kept under another name, so it can still be looked at or rescued.
        Assert.Equal("not json at all", File.ReadAllText(path + ".corrupt"));
        var error = Assert.Single(Log.Messages(LogLevel.Error));
        Assert.Contains(path, error);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_values_stay_in_memory_and_a_later_save_recovers()
    {
        // A regular file where the folder should be makes every write fail, even for root.
        File.WriteAllText(_dir, "in the way");
        var store = new PreferenceStore(_dir);
        try
        {
            store.SetString("k", "v");
            store.Save();
            // The second failure in a row adds no further error line; Assert.Single below relies
            // on that.
            store.Save();
            Assert.False(store.LastSaveSucceeded);
            Assert.Equal("v", store.GetString("k"));
            Assert.Contains("keeping preferences in memory", Assert.Single(Log.Messages(LogLevel.Error)));
        }
        finally
        {
            // Frees the path so the next save can create the folder. Dispose deletes only a
            // directory and would leave this file behind.
            File.Delete(_dir);
        }

        // No value has changed since the failed saves, yet this one must still write, and it logs
        // the recovery.
        store.Save();

        Assert.True(store.LastSaveSucceeded);
        Assert.Contains($"[PreferenceStore] saved {store.FilePath} again", Log.Messages(LogLevel.Info));
        Assert.Equal("v", new PreferenceStore(_dir).GetString("k"));
    }
}
