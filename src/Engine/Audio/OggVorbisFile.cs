using NVorbis;

namespace Engine;

/// <summary>Ogg Vorbis files, mono or stereo, decoded whole into a 16-bit clip (the music's format: a tenth of the WAV's size).</summary>
public static class OggVorbisFile
{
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
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            int channels = reader.Channels, frequency = reader.SampleRate;
            error = AudioClip.LayoutProblem(channels, frequency);
            if (error.Length > 0) return null;
            var samples = new List<short>(reader.TotalSamples is > 0 and < int.MaxValue / 2 ? (int)reader.TotalSamples * channels : 0);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (int i = 0; i < read; i++) samples.Add(WavFile.Narrow(buffer[i] * 32768.0));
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
