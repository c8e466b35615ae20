/*
 * Checks that textures and render textures give back the pixels put into them, as far as each
 * storage format can hold them. Plain textures are written and read directly. Render textures are
 * filled by a clear while active or by a random-write call, then read back. A wrong array length
 * throws on a texture, while misuse of a render texture is only logged, so those tests declare the
 * error text to TestWorld up front or its disposal would fail them.
 */
using Xunit;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    [Theory]
    [InlineData(TextureFormat.RGBA32, 1f / 255f)]
    [InlineData(TextureFormat.RGBAHalf, 0.002f)]
    [InlineData(TextureFormat.RGBAFloat, 0f)]
    public void Pixels_set_as_colours_read_back_in_every_format(TextureFormat format, float tolerance)
    {
        // Width and height differ (3 by 2), so mixing up rows and columns would show.
        var t = new Texture2D(3, 2, format);
        var colors = Enumerable.Range(0, 6).Select(i => new Color(i / 6f, 0.5f, 1f - i / 6f, 0.25f)).ToArray();
        t.SetPixels(colors);
        var back = t.GetPixels();
        for (int i = 0; i < 6; i++)
        {
            Assert.True(MathF.Abs(back[i].R - colors[i].R) <= tolerance, $"{format} pixel {i}");
            Assert.True(MathF.Abs(back[i].A - colors[i].A) <= tolerance);
        }
        // Pixels run row by row: x 1, y 1 in a texture 3 wide is index 1 * 3 + 1 = 4.
        Assert.Equal(back[4], t.GetPixel(1, 1));
    }

    [Fact]
    public void Half_float_data_keeps_negative_and_large_values()
    {
        var t = new Texture2D(2, 1, TextureFormat.RGBAHalf) { FilterMode = FilterMode.Point };
        // Two texels of four channels each; the values below 0 and above 1 must come back
        // unclamped.
        var data = new[] { (Half)(-0.5f), (Half)3f, (Half)200f, (Half)1f, (Half)0f, (Half)0.125f, (Half)(-7f), (Half)1f };
        t.SetPixels(data);
        Assert.Equal(data, t.GetPixelsHalf());
        Assert.Equal(new[] { -0.5f, 3f, 200f, 1f, 0f, 0.125f, -7f, 1f }, t.GetPixelsFloat());
        var bytes = new Texture2D(2, 1);
        bytes.SetPixels(new[] { -0.5f, 3f, 0.5f, 1f, 0f, 0f, 0f, 0f });
        // The default format clamps to 0..1 and keeps 8 bits a channel: -0.5 becomes 0, 3 becomes
        // 1, and 0.5 * 255 = 127.5 is stored as 128.
        Assert.Equal(new Color(0f, 1f, 128 / 255f, 1f), bytes.GetPixel(0, 0));
    }

    [Fact]
    public void Pixel_arrays_of_the_wrong_length_are_refused()
    {
        var t = new Texture2D(4, 4);
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[15]));
        // Raw floats count four per pixel, so 4 x 4 needs 64 and 63 is one short.
        Assert.Throws<ArgumentException>(() => t.SetPixels(new float[4 * 4 * 4 - 1]));
    }

    [Fact]
    public void A_render_texture_cleared_while_active_reads_back_into_a_half_float_texture()
    {
        using var tw = new TestWorld();
        tw.ExpectErrors("[RenderTexture] ReadPixels");
        var rt = new RenderTexture(4, 2, 0, RenderTextureFormat.ARGBHalf) { Name = "buffer" };
        // Reading before creation gives zeros of the full length, 4 * 2 * 4 = 32, and a warning
        // instead of an exception.
        Assert.Equal(new float[32], rt.GetPixelsFloat());
        Assert.Contains("[RenderTexture] read-back of buffer before Create: returning empty pixels", Log.Messages(LogLevel.Warning));

        RenderTexture.Active = rt;
        Graphics.ClearRenderTarget(true, true, new Color(0.25f, -1f, 2f, 0.5f));
        RenderTexture.Active = null;
        // Nothing here calls Create: making the texture active and clearing it has to create it.
        Assert.True(rt.IsCreated);
        var target = new Texture2D(4, 2, TextureFormat.RGBAHalf);
        rt.ReadPixels(target);
        Assert.All(target.GetPixels(), c => Assert.Equal(new Color(0.25f, -1f, 2f, 0.5f), c));

        rt.ReadPixels(new Texture2D(2, 2));
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.StartsWith("[RenderTexture] ReadPixels: buffer is 4x2", StringComparison.Ordinal));
        rt.Release();
        Assert.False(rt.IsCreated);
    }

    [Fact]
    public void Texels_written_into_a_random_write_render_texture_are_stored_as_its_format_holds_them()
    {
        using var tw = new TestWorld();
        tw.ExpectErrors("[RenderTexture] WritePixels");
        var values = new float[] { 0.1f, -3.3f, 200.7f, 1f, 0f, 0.5f, 65000f, -0.0001f };
        var half = new RenderTexture(2, 1, 0, RenderTextureFormat.ARGBHalf) { Name = "half", EnableRandomWrite = true };
        half.Create();
        half.WritePixels(values);
        // The expected values take the same trip through Half: 200.7 comes back as 200.75 and
        // 65000 as 64992.
        Assert.Equal(values.Select(v => (float)(Half)v), half.GetPixelsFloat());

        var plain = new RenderTexture(2, 1, 0) { Name = "plain" };
        plain.Create();
        plain.WritePixels(values);
        // The refused write leaves all 2 * 1 * 4 channels at zero.
        Assert.Equal(new float[8], plain.GetPixelsFloat());
        Assert.Contains("[RenderTexture] WritePixels: plain must be created with random-write access enabled", Log.Messages(LogLevel.Error));
        half.WritePixels(new float[4]);
        Assert.Contains("[RenderTexture] WritePixels: half is 2x1 but 4 values were given", Log.Messages(LogLevel.Error));
    }
}
