/*
 * Exercises the loader's three ways in, LoadAsync, Load and Preload, together with Unload. xUnit
 * creates the class anew for each test: the constructor writes real files and points the static
 * ContentFolder at them, and Dispose undoes both. An async request is finished by a TestWorld
 * frame, so tests run one before reading its Clip or Asset. The loader keeps clips between calls,
 * which is why tests unload what they loaded or use paths of their own.
 */
using Xunit;

namespace Engine.Tests.Audio;

/// <summary>Clips read from WAV files in a temporary content folder.</summary>
[Collection(ProcessSettings.Name)]
public sealed class AudioClipLoaderTests : IDisposable
{
    /// <summary>
    /// Read by the initializer, before the constructor body replaces the path.
    /// </summary>
    private readonly string _previousContent = ContentFolder.Path;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "audio-loader-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// An asset of another type, to tell request.Asset apart from request.Clip.
    /// </summary>
    private sealed class NotAClip : Asset;

    public AudioClipLoaderTests()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "sfx"));
        // 2205 mono samples at 22050 Hz last 0.1 s, the length checked after loading.
        File.WriteAllBytes(Path.Combine(_folder, "sfx", "beep.wav"), WavFile.Write(new short[2205], 1, 22050));
        File.WriteAllBytes(Path.Combine(_folder, "sfx", "broken.wav"), [1, 2, 3]);
        ContentFolder.Path = _folder;
    }

    public void Dispose()
    {
        ContentFolder.Path = _previousContent;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_load_completes_at_the_next_frames_poll_and_shares_the_clip_while_it_is_loaded()
    {
        using var w = new TestWorld();
        var request = AudioClipLoader.LoadAsync("sfx/beep");
        // Leaves time for the file to be read, yet the request must stay pending until a frame
        // polls it.
        Thread.Sleep(20);
        Assert.False(request.IsDone);
        w.Frames(1);
        Assert.True(request.IsDone);
        Assert.Equal(0.1f, request.Clip!.Length, 4);
        Assert.Equal("beep", request.Clip.Name);

        var again = AudioClipLoader.LoadAsync("sfx/beep");
        w.Frames(1);
        Assert.Same(request.Clip, again.Clip);
        // Two requests received this clip, and a single Unload still empties it, so loads are not
        // counted.
        AudioClipLoader.Unload(request.Clip);
        Assert.False(request.Clip.IsLoaded);
        Assert.Equal(0, request.Clip.Samples.Length);

        var reloaded = AudioClipLoader.LoadAsync("sfx/beep");
        w.Frames(1);
        Assert.NotSame(request.Clip, reloaded.Clip);
        Assert.True(reloaded.Clip!.IsLoaded);
        // Keeps the clip from staying in the loader after this test's folder is gone.
        AudioClipLoader.Unload(reloaded.Clip);
    }

    [Fact]
    public void Missing_and_broken_files_complete_with_nothing_and_a_broken_one_is_named_in_a_warning()
    {
        using var w = new TestWorld();
        var missing = AudioClipLoader.LoadAsync("sfx/none");
        var broken = AudioClipLoader.LoadAsync("sfx/broken");
        w.Frames(1);
        Assert.True(missing.IsDone && broken.IsDone);
        Assert.Null(missing.Asset);
        Assert.Null(broken.Asset);
        // The whole list is compared, so the missing file must not add a warning of its own.
        Assert.Equal([$"[AudioClipLoader] {Path.Combine(_folder, "sfx", "broken.wav")}: not a RIFF/WAVE file"], Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_registered_resource_is_handed_over_whatever_it_is()
    {
        using var w = new TestWorld();
        var asset = new NotAClip();
        Resources.Register("registered/not-a-clip", asset);
        var request = AudioClipLoader.LoadAsync("registered/not-a-clip");
        w.Frames(1);
        Assert.Same(asset, request.Asset);
        // Clip is null because the asset is not an AudioClip, while Asset still carries it.
        Assert.Null(request.Clip);
    }

    [Fact]
    public void A_preloaded_clip_is_handed_to_every_load_and_outlives_its_unloads_and_a_broken_one_is_named_once()
    {
        using var w = new TestWorld();
        // Held for the rest of the process: paths of their own keep them out of the other tests.
        File.WriteAllBytes(Path.Combine(_folder, "sfx", "held.wav"), WavFile.Write(new short[4410], 1, 22050));
        File.WriteAllBytes(Path.Combine(_folder, "sfx", "held-broken.wav"), [1, 2, 3]);
        AudioClipLoader.Preload(["sfx/held", "sfx/held-broken", "sfx/none"]);
        // No frame has run yet, so Preload does its reading and reporting before it returns.
        Assert.Equal([$"[AudioClipLoader] {Path.Combine(_folder, "sfx", "held-broken.wav")}: not a RIFF/WAVE file"], Log.Messages(LogLevel.Warning));
        // Clearing the log lets the last assertion show that later loads of the broken path stay
        // silent.
        Log.CurrentCapture.Clear();
        // With the file gone, the loads below can only be served from memory.
        File.Delete(Path.Combine(_folder, "sfx", "held.wav"));

        var first = AudioClipLoader.LoadAsync("sfx/held");
        var broken = AudioClipLoader.LoadAsync("sfx/held-broken");
        var missing = AudioClipLoader.LoadAsync("sfx/none");
        w.Frames(1);
        Assert.Equal(0.2f, first.Clip!.Length, 4);
        Assert.Null(broken.Asset);
        Assert.Null(missing.Asset);
        // For a preloaded clip Unload has no effect, and the next load returns the same object.
        AudioClipLoader.Unload(first.Clip);
        Assert.True(first.Clip.IsLoaded);
        var second = AudioClipLoader.LoadAsync("sfx/held");
        w.Frames(1);
        Assert.Same(first.Clip, second.Clip);
        Assert.Empty(Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_clip_loaded_at_once_belongs_to_the_caller_and_is_never_unloaded_by_the_loader()
    {
        using var w = new TestWorld();
        // Load returns the clip without a frame. The loader does not keep track of it, so Unload
        // leaves its samples in place.
        var clip = AudioClipLoader.Load("sfx/beep")!;
        AudioClipLoader.Unload(clip);
        Assert.True(clip.IsLoaded);
        Assert.Null(AudioClipLoader.Load("sfx/none"));
        // Unlike LoadAsync, Load does warn about a missing file.
        Assert.Equal(["[AudioClipLoader.Load] no audio clip at sfx/none"], Log.Messages(LogLevel.Warning));
    }
}
