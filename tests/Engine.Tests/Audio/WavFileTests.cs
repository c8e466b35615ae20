/*
 * Checks that WavFile.Read turns each supported sample kind into 16-bit samples, steps over chunks
 * it doesn't need, and refuses bad files with a message. Simple files come from WavFile.Write and
 * are patched at fixed byte offsets. Wav builds the richer ones from Ramp, using Chunk to surround
 * the format and data with other chunks, so offsets in those are found by searching for the chunk
 * id. One test also plays the clips through an AudioMixer, to show that the file's rate doesn't
 * alter how long a clip lasts.
 */
using System.Buffers.Binary;
using System.Text;
using Xunit;

namespace Engine.Tests.Audio;

public class WavFileTests
{
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void A_written_file_reads_back_the_same_samples(int channels, int frequency)
    {
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234, -4321, 7];
        // Seven samples give mono an odd frame count; the stereo case keeps all eight, which make
        // four frames.
        if (channels == 1) samples = samples[..7];
        var clip = WavFile.Read(WavFile.Write(samples, channels, frequency), "x", out string error);
        Assert.True(clip is not null, error);
        Assert.Equal(samples, clip!.Samples.ToArray());
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(frequency, clip.Frequency);
        Assert.Equal(samples.Length / channels, clip.FrameCount);
    }

    [Fact]
    public void Chunks_before_the_data_are_skipped()
    {
        var plain = WavFile.Write([5, 6, 7], 1, 8000);
        // A LIST chunk of odd length (padded) between fmt and data.
        byte[] list = [(byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0];
        // The first 36 bytes are the 12-byte RIFF header and the 24-byte fmt chunk, so the list
        // lands right before "data". Its size says 3 but it takes 4 bytes of body: a reader that
        // ignored the padding would look for the next chunk one byte early.
        var withList = plain[..36].Concat(list).Concat(plain[36..]).ToArray();
        var clip = WavFile.Read(withList, "x", out string error);
        Assert.True(clip is not null, error);
        Assert.Equal([5, 6, 7], clip!.Samples.ToArray());
    }

    /// <summary>
    /// Each row is a label, the file and the start of the expected message. The offsets patched in
    /// the written file are 8 for the WAVE id, 16 for the fmt size, 20 for the format, 22 for the
    /// channels, 32 for the block size and 34 for the bits per sample.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = WavFile.Write([1, 2, 3, 4], 1, 8000);
        byte[] With(int at, params byte[] bytes)
        {
            // A copy per row keeps one row's damage out of the others.
            var copy = (byte[])good.Clone();
            bytes.CopyTo(copy, at);
            return copy;
        }
        // The cuts fall at chunk borders, except 46, which leaves 2 of the 8 data bytes. The huge
        // chunk size is 0x7FFFFFF0: added to the 20 bytes before the chunk's body it exceeds the
        // int range, so a 32-bit sum would turn negative and seem to fit.
        return new()
        {
            { "empty", [], "not a RIFF/WAVE file" },
            { "not wave", With(8, (byte)'A', (byte)'V', (byte)'I', (byte)' '), "not a RIFF/WAVE file" },
            { "ADPCM", With(20, 2, 0), "unsupported format: ADPCM (format 2), 16 bits" },
            { "12-bit PCM", With(34, 12, 0), "unsupported format: PCM (format 1), 12 bits" },
            { "16-bit float", With(20, 3, 0), "unsupported format: IEEE float (format 3), 16 bits" },
            { "three channels", With(22, 3, 0), "unsupported format: 3 channels (mono or stereo only)" },
            { "block size of another width", With(32, 4, 0), "fmt chunk's block size 4 does not fit 1 channels of 16 bits" },
            { "truncated", good[..46], "truncated chunk" },
            { "chunk size past the end of any file", With(16, 0xf0, 0xff, 0xff, 0x7f), "truncated chunk at byte 12" },
            { "no data", good[..36], "no data chunk" },
            { "no fmt", good[..12], "no fmt chunk" },
        };
    }

    // One ramp through the whole range, as each sample kind stores it, and the 16-bit samples it must give.
    private static readonly double[] Ramp = [-1.0, -0.5, -1 / 128.0, 0.0, 0.25, 0.5, 32767 / 32768.0];
    /// <summary>
    /// Each value is the ramp value times 32768, so -1/128 gives -256 and 0.25 gives 8192.
    /// </summary>
    private static readonly short[] Expected = [-32768, -16384, -256, 0, 8192, 16384, 32767];

    [Theory]
    [InlineData(8, false, 1, false)]
    [InlineData(16, false, 2, false)]
    [InlineData(24, false, 1, false)]
    [InlineData(24, false, 2, true)]
    [InlineData(32, false, 1, false)]
    [InlineData(32, false, 2, true)]
    [InlineData(32, true, 1, false)]
    [InlineData(32, true, 2, true)]
    [InlineData(64, true, 1, false)]
    public void Every_sample_kind_loads_at_its_rate_and_length_as_16_bit_samples(int bits, bool floating, int channels, bool extensible)
    {
        var clip = WavFile.Read(Wav(bits, floating, channels, 48000, extensible), "x", out string error);
        Assert.True(clip is not null, error);
        Assert.Equal(channels, clip!.Channels);
        Assert.Equal(48000, clip.Frequency);
        Assert.Equal(Ramp.Length, clip.FrameCount);
        // Samples are interleaved, so each value appears once per channel. The mask below alters
        // only the last one, 32767, which 8 bits bring back as 0x7F00 = 32512; the others have a
        // zero low byte already.
        var expected = Expected.SelectMany(e => Enumerable.Repeat(e, channels)).ToArray();
        // 8 bits hold only the top byte of each sample.
        if (bits == 8) expected = expected.Select(e => (short)(e & 0xff00)).ToArray();
        Assert.Equal(expected, clip.Samples.ToArray());
    }

    [Theory]
    [InlineData(8000, 8, 1)]
    [InlineData(22050, 24, 2)]
    [InlineData(44100, 32, 2)]
    [InlineData(96000, 24, 1)]
    public void A_clip_plays_for_its_own_length_whatever_its_rate(int frequency, int bits, int channels)
    {
        // A tenth of a second at the file's rate.
        var clip = WavFile.Read(Wav(bits, false, channels, frequency, extensible: bits > 16, frames: frequency / 10), "x", out string error);
        Assert.True(clip is not null, error);
        Assert.Equal(0.1f, clip!.Length, 4);
        var mixer = new AudioMixer(AudioSystem.OutputRate);
        mixer.Start(new AudioVoice(), clip, 0f, 1f, 1f, loop: false);
        var buffer = new float[64];
        int played = 0;
        // The second condition stops after one second of output, so a voice that never ends fails
        // the test instead of hanging it.
        while (mixer.ActiveCount > 0 && played < AudioSystem.OutputRate)
        {
            mixer.Mix(buffer);
            played += 64;
        }
        // The voice may end anywhere inside a 64-sample block, so the count can be off by up to a
        // block.
        Assert.InRange(played, AudioSystem.OutputRate / 10 - 64, AudioSystem.OutputRate / 10 + 64);
    }

    [Fact]
    public void Float_samples_beyond_full_scale_are_clipped()
    {
        var bytes = Wav(32, true, 1, 8000, extensible: false);
        // Found from the data chunk's id plus its 8-byte header, because other chunks follow the
        // data and the file's end is no guide. The last sample becomes 3, which clips to 32767,
        // and the one before it NaN, which must give 0.
        int end = bytes.AsSpan().IndexOf("data"u8) + 8 + Ramp.Length * 4;
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(end - 4), 3f);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(end - 8), float.NaN);
        var clip = WavFile.Read(bytes, "x", out _)!;
        Assert.Equal([0, short.MaxValue], clip.Samples[^2..].ToArray());
    }

    [Fact]
    public void An_extensible_file_of_another_sub_format_is_refused_by_name()
    {
        var bytes = Wav(16, false, 1, 8000, extensible: true);
        // Skips the 8-byte chunk header and goes 24 bytes into the body, where the extensible
        // format keeps its real format number; 0x55 is 85.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(bytes.AsSpan().IndexOf("fmt "u8) + 8 + 24), 0x55);
        Assert.Null(WavFile.Read(bytes, "x", out string error));
        Assert.StartsWith("unsupported format: MP3 (format 85)", error);
    }

    /// <summary>A file of <see cref="Ramp"/> in every channel, with the chunks editors add around the data.</summary>
    private static byte[] Wav(int bits, bool floating, int channels, int frequency, bool extensible, int frames = 7)
    {
        int width = bits / 8;
        var data = new byte[frames * channels * width];
        for (int i = 0; i < frames * channels; i++)
        {
            var s = data.AsSpan(i * width, width);
            // Dividing by the channel count gives every channel of a frame the same value, and the
            // remainder repeats the ramp when more than 7 frames are asked for.
            double v = Ramp[i / channels % Ramp.Length];
            // 8-bit samples are the one unsigned kind, centred on 128: -1 is stored as 0, 0 as
            // 128, and the top of the ramp as 128 + 127 = 255.
            if (floating && width == 4) BinaryPrimitives.WriteSingleLittleEndian(s, (float)v);
            else if (floating) BinaryPrimitives.WriteDoubleLittleEndian(s, v);
            else if (width == 1) s[0] = (byte)(128 + (int)Math.Floor(v * 128));
            else
            {
                // Scales to the signed range of this width and writes the low byte first: 0.25 in
                // 24 bits is 0x200000, stored as 00 00 20. The shift needs a long, since 1 << 31
                // is negative as an int.
                long whole = (long)Math.Floor(v * (1L << (bits - 1)));
                for (int b = 0; b < width; b++) s[b] = (byte)(whole >> (8 * b));
            }
        }
        // The extensible form adds 24 bytes to the plain 16: a 2-byte extension size and the 22
        // bytes it counts.
        var fmt = new byte[extensible ? 40 : 16];
        // 0xFFFE only says that the real format, 3 for float or 1 for PCM, stands at offset 24.
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)(extensible ? 0xFFFE : floating ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), frequency * channels * width);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * width));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(16), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(18), (ushort)bits);
            // Speaker mask: 4 is front centre, 3 is front left plus front right.
            BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(20), channels == 1 ? 4 : 3);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(24), (ushort)(floating ? 3 : 1));
        }
        var file = new MemoryStream();
        file.Write("RIFF\0\0\0\0WAVE"u8);
        // Puts a chunk before fmt, so the reader can't rely on fmt standing at byte 12. The 3-byte
        // chunk after it exercises the odd-length padding.
        Chunk(file, "JUNK", new byte[28]);
        Chunk(file, "fmt ", fmt);
        Chunk(file, "bext", new byte[3]);
        Chunk(file, "LIST", Encoding.ASCII.GetBytes("INFOISFT\u0005\0\0\0Test\0\0"));
        Chunk(file, "data", data);
        Chunk(file, "smpl", new byte[36]);
        Chunk(file, "ID3 ", new byte[10]);
        var bytes = file.ToArray();
        // The RIFF size was written as zero and is known only now; it leaves out the 8 bytes of
        // the id and the size itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// The id must be four ASCII characters, to fill the header up to the size field. The size
    /// leaves out the padding byte that brings an odd body to an even length.
    /// </summary>
    private static void Chunk(Stream file, string id, byte[] body)
    {
        Span<byte> header = stackalloc byte[8];
        Encoding.ASCII.GetBytes(id, header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], body.Length);
        file.Write(header);
        file.Write(body);
        if (body.Length % 2 == 1) file.WriteByte(0);
    }

    /// <summary>
    /// The first argument only labels the row in the test output. The expected text is matched as a
    /// prefix, as some rows leave out the end of the message.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_no_clip_and_says_what_is_wrong(string _, byte[] bytes, string expected)
    {
        Assert.Null(WavFile.Read(bytes, "x", out string error));
        Assert.StartsWith(expected, error);
    }
}
