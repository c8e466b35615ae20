using NVorbis;

namespace Engine;

/// <summary>
/// Ogg Vorbis files, mono or stereo, decoded whole into a 16-bit clip (the music's format: a tenth of the
/// WAV's size). The container is checked page by page first (<see cref="OggPages"/>), since the decoder
/// can spin forever on a damaged page; the decode itself never asks for more than the length the pages declare (asking past it near the end of a
/// damaged stream is where the decoder spins) and gives up when calls stop returning samples.
/// </summary>
public static class OggVorbisFile
{
    /// <summary>Calls in a row that may return no samples before the end of the stream before the decode is given up.</summary>
    public const int StalledCallLimit = 3;

    /// <summary>True when <paramref name="data"/> starts like an Ogg stream ("OggS").</summary>
    public static bool IsOgg(ReadOnlySpan<byte> data) => data.StartsWith("OggS"u8);

    /// <summary>Decodes an Ogg Vorbis file's bytes into a clip; on failure <paramref name="error"/> says what is wrong.</summary>
    public static AudioClip? Read(byte[] data, string name, out string error)
    {
        error = "";
        if (!IsOgg(data))
        {
            error = "not an Ogg file";
            return null;
        }
        error = OggPages.Check(data, out long lastGranule);
        if (error.Length > 0) return null;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            int channels = reader.Channels, frequency = reader.SampleRate;
            error = AudioClip.LayoutProblem(channels, frequency);
            if (error.Length > 0) return null;
            long length = lastGranule * channels;
            // Sized for the declared length, but no bigger than a generously compressed file this size could hold.
            var samples = new List<short>((int)Math.Min(length, data.Length * 32L));
            var buffer = new float[4096 * channels];
            int stalled = 0;
            while (samples.Count < length)
            {
                int read = reader.ReadSamples(buffer, 0, (int)Math.Min(buffer.Length, length - samples.Count));
                if (read == 0)
                {
                    if (reader.IsEndOfStream) break;
                    if (++stalled < StalledCallLimit) continue;
                    error = $"decoder makes no progress at sample {samples.Count / channels}";
                    return null;
                }
                stalled = 0;
                for (int i = 0; i < read; i++) samples.Add(WavFile.Narrow(buffer[i] * 32768.0));
            }
            int whole = samples.Count - samples.Count % channels;
            return AudioClip.Create(name, samples.GetRange(0, whole).ToArray(), channels, frequency);
        }
        // The decoder reports a malformed stream with several exception types of its own choosing.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = "not a readable Ogg Vorbis stream (" + e.Message + ")";
            return null;
        }
    }
}
