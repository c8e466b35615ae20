using Xunit;

namespace Engine.Tests.Audio;

public class OggVorbisFileTests
{
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "not an Ogg file")]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "not a readable Ogg Vorbis stream")]
    public void A_bad_file_gives_no_clip_and_says_what_is_wrong(byte[] bytes, string expected)
    {
        Assert.Null(OggVorbisFile.Read(bytes, "x", out string error));
        Assert.StartsWith(expected, error);
    }
}
