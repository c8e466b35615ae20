namespace Engine;

/// <summary>A clip being loaded by resource path. It completes on the poll of a frame after the one that asked.</summary>
public sealed class AudioClipRequest
{
    internal AudioClipRequest(string path, int requestedFrame, Task<AudioClip?>? fileLoad)
    {
        Path = path;
        RequestedFrame = requestedFrame;
        FileLoad = fileLoad;
    }

    public string Path { get; }

    public bool IsDone { get; private set; }

    /// <summary>Whatever was found at the path once done (an audio clip, or another registered asset); null when nothing was.</summary>
    public object? Asset { get; private set; }

    public AudioClip? Clip => Asset as AudioClip;

    internal int RequestedFrame { get; }

    /// <summary>The background read of a sound file; null when the path is a registered resource.</summary>
    internal Task<AudioClip?>? FileLoad { get; }

    internal void Complete(object? asset)
    {
        Asset = asset;
        IsDone = true;
    }
}
