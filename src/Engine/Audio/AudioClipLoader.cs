namespace Engine;

/// <summary>
/// Loads clips by resource path: a path registered with <see cref="Resources"/> gives its object; any other
/// path is the file "content/&lt;path&gt;.ogg" (Ogg Vorbis, the music) or else "content/&lt;path&gt;.wav", read on a worker thread. Requests complete when the
/// current world polls them at the start of a later frame, so callers see a load take at least one frame.
/// </summary>
public static class AudioClipLoader
{
    public const string FileExtension = ".wav";
    public const string OggFileExtension = ".ogg";

    // Clips read from files, by path; only these have data this loader may unload.
    private static readonly Dictionary<string, AudioClip> FileClips = new(StringComparer.Ordinal);
    // Clips decoded ahead at start (see Preload), by path: kept for the whole run and never unloaded; null
    // where there was no clip to read, which was said then.
    private static readonly Dictionary<string, AudioClip?> ResidentClips = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static AudioClipRequest LoadAsync(string path)
    {
        var world = World.Current;
        Task<AudioClip?>? fileLoad = null;
        if (!Resources.Exists(path))
        {
            fileLoad = TryCached(path, out var cached) ? Task.FromResult(cached) : Task.Run(() => ReadFile(path));
        }
        var request = new AudioClipRequest(path, world.TimeState.FrameCount, fileLoad);
        world.Audio.Add(request);
        return request;
    }

    /// <summary>
    /// Loads at once (for content code building templates); null with a warning when there is no clip at the
    /// path. A clip read here (or preloaded) belongs to the caller: <see cref="Unload"/> never frees it.
    /// </summary>
    public static AudioClip? Load(string path)
    {
        if (Resources.Exists(path)) return Resources.Load<AudioClip>(path);
        bool resident;
        AudioClip? clip;
        lock (Gate) resident = ResidentClips.TryGetValue(path, out clip);
        if (!resident) clip = ReadFile(path);
        if (clip is null) Log.Warning("[AudioClipLoader.Load] no audio clip at " + path);
        return clip;
    }

    /// <summary>
    /// Reads and decodes the files at <paramref name="paths"/> now, in parallel, and keeps them for the rest of
    /// the run: a start-up step (like compiling code ahead), so that a level's first sounds and music decode
    /// nothing while it is played. A file that cannot be read is named now, once, and its loads give nothing.
    /// </summary>
    public static void Preload(IEnumerable<string> paths)
    {
        var files = paths.Where(p => !Resources.Exists(p)).Distinct(StringComparer.Ordinal).ToArray();
        var clips = new AudioClip?[files.Length];
        Parallel.For(0, files.Length, i => clips[i] = ReadFile(files[i]));
        lock (Gate)
        {
            for (int i = 0; i < files.Length; i++) ResidentClips[files[i]] = clips[i];
        }
    }

    /// <summary>Frees the samples of a clip this loader read from a file; the next load of its path reads the file again. Other clips belong to whoever made them and are left alone.</summary>
    public static void Unload(AudioClip clip)
    {
        lock (Gate)
        {
            string? path = null;
            foreach (var (p, c) in FileClips)
                if (ReferenceEquals(c, clip)) { path = p; break; }
            if (path is null) return;
            FileClips.Remove(path);
        }
        clip.UnloadData();
    }

    /// <summary>Number of clips read from files and still held.</summary>
    public static int LoadedFileCount
    {
        get { lock (Gate) return FileClips.Count; }
    }

    internal static void Finish(AudioClipRequest request)
    {
        if (request.FileLoad is null)
        {
            request.Complete(Resources.Load<object>(request.Path));
            return;
        }
        // Usually finished long ago; waiting here keeps completion on a predictable frame.
        var clip = request.FileLoad.GetAwaiter().GetResult();
        if (clip is not null)
        {
            lock (Gate)
            {
                if (ResidentClips.TryGetValue(request.Path, out var resident)) clip = resident;
                else if (FileClips.TryGetValue(request.Path, out var first)) clip = first;
                else FileClips[request.Path] = clip;
            }
        }
        request.Complete(clip);
    }

    private static bool TryCached(string path, out AudioClip? clip)
    {
        lock (Gate)
        {
            if (ResidentClips.TryGetValue(path, out clip)) return true;
            clip = FileClips.GetValueOrDefault(path);
            return clip is not null;
        }
    }

    private static AudioClip? ReadFile(string path)
    {
        string file = ContentFolder.Resolve(path + OggFileExtension);
        if (!File.Exists(file)) file = ContentFolder.Resolve(path + FileExtension);
        if (!File.Exists(file)) return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[AudioClipLoader] cannot read {file}: {e.Message}");
            return null;
        }
        string name = System.IO.Path.GetFileName(path);
        var clip = OggVorbisFile.IsOgg(bytes) ? OggVorbisFile.Read(bytes, name, out string error) : WavFile.Read(bytes, name, out error);
        if (clip is null) Log.Warning($"[AudioClipLoader] {file}: {error}");
        return clip;
    }
}
