/*
 * Turns WAV bytes into 16-bit clips and 16-bit samples back into WAV bytes. Read walks the chunks
 * in file order, keeps the fields of the fmt chunk and hands the first data chunk to Decode, so
 * fmt has to come before data. Decode refuses formats and layouts it does not support, then
 * converts sample by sample, with Narrow rounding the wider ones. Problems these checks find come
 * back as null with a message in error.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// RIFF/WAVE files: 8-, 16-, 24- and 32-bit integer PCM and 32- or 64-bit float, mono or stereo, plain or
/// <c>WAVE_FORMAT_EXTENSIBLE</c>. Chunks other than "fmt " and "data" are skipped. Samples are kept as
/// 16-bit, what the mixer plays; wider samples are rounded to it.
/// </summary>
public static class WavFile
{
    private const int Pcm = 1, IeeeFloat = 3, Extensible = 0xFFFE;

    /// <summary>Decodes a WAV file's bytes into a clip; on failure <paramref name="error"/> says what is wrong.</summary>
    public static AudioClip? Read(ReadOnlySpan<byte> data, string name, out string error)
    {
        error = "";
        if (data.Length < 12 || !Is(data, 0, "RIFF") || !Is(data, 8, "WAVE"))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }
        int channels = 0, frequency = 0, bits = 0, format = 0, blockAlign = 0;
        bool haveFormat = false;
        int pos = 12;
        // A chunk header takes 8 bytes, a tag and a size; a shorter remainder at the end of the
        // file is ignored.
        while (pos + 8 <= data.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            // Sizes from 2 GiB up read as negative here. The sum is taken as long because a large
            // size could overflow int and slip past the check.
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
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 12)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 14)..]);
                // The extensible header names the real format in the first two bytes of its sub-format GUID.
                if (format == Extensible && size >= 40) format = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 24)..]);
                haveFormat = true;
            }
            else if (Is(data, pos, "data"))
            {
                if (!haveFormat)
                {
                    error = "data chunk before fmt chunk";
                    return null;
                }
                // The first data chunk ends the walk; chunks after it are not looked at.
                return Decode(data.Slice(body, size), name, format, bits, channels, frequency, blockAlign, out error);
            }
            // Chunks start on even offsets, so an odd size is followed by one pad byte: a 5-byte
            // body at 20 puts the next header at 26.
            pos = body + size + (size & 1);
        }
        error = haveFormat ? "no data chunk" : "no fmt chunk";
        return null;
    }

    private static AudioClip? Decode(ReadOnlySpan<byte> data, string name, int format, int bits, int channels, int frequency,
        int blockAlign, out string error)
    {
        error = "";
        bool integer = format == Pcm && bits is 8 or 16 or 24 or 32;
        bool floating = format == IeeeFloat && bits is 32 or 64;
        // An extensible header under 40 bytes keeps the code 0xFFFE and is refused here.
        if (!integer && !floating)
        {
            error = $"unsupported format: {FormatName(format, bits)}, {bits} bits (8-, 16-, 24- or 32-bit PCM and 32- or 64-bit float only)";
            return null;
        }
        error = AudioClip.LayoutProblem(channels, frequency);
        if (error.Length > 0) return null;
        int width = bits / 8;
        // Samples are read width bytes apart, so frames must be packed without padding: 24-bit
        // stereo needs 3 * 2 = 6.
        if (blockAlign != width * channels)
        {
            error = $"fmt chunk's block size {blockAlign} does not fit {channels} channels of {bits} bits";
            return null;
        }
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo make 2 frames
        // and leave 2 bytes unread.
        int frames = data.Length / blockAlign;
        var samples = new short[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * width, width);
            // Each width is brought to the 16-bit range. 8-bit samples are unsigned around 128, so
            // 0 becomes -32768 and 255 becomes 32512. For 24 bits the sbyte cast on the top byte
            // carries the sign: bytes 00 00 80 give -8388608, and dividing by 256 gives -32768.
            // Full-scale float 1.0 comes to 32768, which Narrow limits to 32767.
            samples[i] = (floating, width) switch
            {
                (false, 1) => (short)((s[0] - 128) << 8),
                (false, 2) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (false, 3) => Narrow((s[0] | s[1] << 8 | (sbyte)s[2] << 16) / 256.0),
                (false, _) => Narrow(BinaryPrimitives.ReadInt32LittleEndian(s) / 65536.0),
                (true, 4) => Narrow(BinaryPrimitives.ReadSingleLittleEndian(s) * 32768.0),
                (true, _) => Narrow(BinaryPrimitives.ReadDoubleLittleEndian(s) * 32768.0),
            };
        }
        return AudioClip.Create(name, samples, channels, frequency);
    }

    /// <summary>Rounds to the nearest 16-bit sample; float samples beyond full scale (and NaN) are clipped.</summary>
    internal static short Narrow(double sample) =>
        double.IsNaN(sample) ? (short)0 : (short)Math.Clamp(Math.Round(sample), short.MinValue, short.MaxValue);

    /// <summary>What a format code is, for the refusal line: "ADPCM (format 2)".</summary>
    private static string FormatName(int format, int bits) => format switch
    {
        Pcm => "PCM (format 1)",
        2 => "ADPCM (format 2)",
        IeeeFloat => "IEEE float (format 3)",
        6 => "A-law (format 6)",
        7 => "mu-law (format 7)",
        0x11 => "IMA ADPCM (format 17)",
        0x31 => "GSM 6.10 (format 49)",
        0x50 => "MPEG (format 80)",
        0x55 => "MP3 (format 85)",
        Extensible => "extensible without a sub-format (format 65534)",
        _ => $"format {format}",
    };

    /// <summary>Encodes interleaved 16-bit samples as a canonical 44-byte-header WAV file.</summary>
    public static byte[] Write(ReadOnlySpan<short> samples, int channels, int frequency)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", s);
        // Counts the bytes after this field: the 44-byte header less its first 8, plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        // Bytes per second: 48000 Hz stereo gives 192000.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data", s[36..]);
        // Two bytes per sample make this even, so no pad byte has to follow.
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], samples[i]);
        return bytes;
    }

    /// <summary>
    /// Compares exactly, case and trailing space included. Too few bytes left gives false instead
    /// of an index error; the tag must have four characters.
    /// </summary>
    private static bool Is(ReadOnlySpan<byte> data, int at, string tag) =>
        at + 4 <= data.Length && data[at] == tag[0] && data[at + 1] == tag[1] && data[at + 2] == tag[2] && data[at + 3] == tag[3];
}
