using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>RIFF/WAVE files with 16-bit PCM samples, mono or stereo.</summary>
public static class WavFile
{
    /// <summary>Decodes a WAV file's bytes into a clip; on failure <paramref name="error"/> says what is wrong.</summary>
    public static AudioClip? Read(ReadOnlySpan<byte> data, string name, out string error)
    {
        error = "";
        if (data.Length < 12 || !Is(data, 0, "RIFF") || !Is(data, 8, "WAVE"))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }
        int channels = 0, frequency = 0, bits = 0, format = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || (long)body + size > data.Length)
            {
                error = "truncated chunk at byte " + pos;
                return null;
            }
            if (Is(data, pos, "fmt "))
            {
                if (size < 16)
                {
                    error = "fmt chunk too short";
                    return null;
                }
                format = BinaryPrimitives.ReadUInt16LittleEndian(data[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 2)..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(data[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 14)..]);
                haveFormat = true;
            }
            else if (Is(data, pos, "data"))
            {
                if (!haveFormat)
                {
                    error = "data chunk before fmt chunk";
                    return null;
                }
                if (format != 1 || bits != 16 || channels is not (1 or 2) || frequency <= 0)
                {
                    error = $"unsupported format {format}, {bits} bits, {channels} channels, {frequency} Hz (16-bit PCM mono or stereo only)";
                    return null;
                }
                int frames = size / (2 * channels);
                var samples = new short[frames * channels];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(body + 2 * i)..]);
                return AudioClip.Create(name, samples, channels, frequency);
            }
            pos = body + size + (size & 1);
        }
        error = haveFormat ? "no data chunk" : "no fmt chunk";
        return null;
    }

    /// <summary>Encodes interleaved 16-bit samples as a canonical 44-byte-header WAV file.</summary>
    public static byte[] Write(ReadOnlySpan<short> samples, int channels, int frequency)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data", s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], samples[i]);
        return bytes;
    }

    private static bool Is(ReadOnlySpan<byte> data, int at, string tag) =>
        at + 4 <= data.Length && data[at] == tag[0] && data[at + 1] == tag[1] && data[at + 2] == tag[2] && data[at + 3] == tag[3];
}
