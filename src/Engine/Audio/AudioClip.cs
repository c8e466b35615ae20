namespace Engine;

/// <summary>
/// Sampled sound: 16-bit PCM frames, interleaved when stereo, kept on our side. The mixer reads the
/// samples directly, so a clip needs no device to exist, load or report its length.
/// </summary>
public sealed class AudioClip : Asset
{
    private short[] _samples;

    private AudioClip(string name, short[] samples, int channels, int frequency)
    {
        Name = name;
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
        FrameCount = samples.Length / channels;
    }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    public int FrameCount { get; }

    /// <summary>Seconds; kept after the sample data is unloaded.</summary>
    public float Length => (float)FrameCount / Frequency;

    /// <summary>False once the sample data has been unloaded; such a clip plays nothing.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>Interleaved samples (empty once unloaded).</summary>
    public ReadOnlySpan<short> Samples => _samples;

    // The mixer keeps the array it started with, so unloading never pulls data from under a voice.
    internal short[] SampleArray => _samples;

    public static AudioClip Create(string name, short[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "Only mono and stereo clips are supported.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count is not a whole number of frames.", nameof(samples));
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>What a decoder's channel count and rate lack for a clip, or "" when a clip can hold them.</summary>
    internal static string LayoutProblem(int channels, int frequency) =>
        channels is not (1 or 2) ? $"unsupported format: {channels} channels (mono or stereo only)"
        : frequency <= 0 ? $"unsupported format: {frequency} Hz"
        : "";

    internal void UnloadData()
    {
        _samples = [];
        IsLoaded = false;
    }
}
