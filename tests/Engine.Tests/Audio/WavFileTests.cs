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
        var withList = plain[..36].Concat(list).Concat(plain[36..]).ToArray();
        var clip = WavFile.Read(withList, "x", out string error);
        Assert.True(clip is not null, error);
        Assert.Equal([5, 6, 7], clip!.Samples.ToArray());
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = WavFile.Write([1, 2, 3, 4], 1, 8000);
        byte[] With(int at, params byte[] bytes)
        {
            var copy = (byte[])good.Clone();
            bytes.CopyTo(copy, at);
            return copy;
        }
        return new()
        {
            { "empty", [], "not a RIFF/WAVE file" },
            { "not wave", With(8, (byte)'A', (byte)'V', (byte)'I', (byte)' '), "not a RIFF/WAVE file" },
            { "8-bit", With(34, 8, 0), "unsupported format 1, 8 bits" },
            { "float", With(20, 3, 0), "unsupported format 3" },
            { "truncated", good[..46], "truncated chunk" },
            { "chunk size past the end of any file", With(16, 0xf0, 0xff, 0xff, 0x7f), "truncated chunk at byte 12" },
            { "no data", good[..36], "no data chunk" },
            { "no fmt", good[..12], "no fmt chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_no_clip_and_says_what_is_wrong(string _, byte[] bytes, string expected)
    {
        Assert.Null(WavFile.Read(bytes, "x", out string error));
        Assert.StartsWith(expected, error);
    }
}
