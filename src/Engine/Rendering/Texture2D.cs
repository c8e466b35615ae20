namespace Engine;

/// <summary>
/// A texture whose pixels live on the CPU side (so they can always be read back). Pixels are RGBA, row 0
/// at the bottom. Changes reach the GPU copy (window runs only) after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly byte[]? _bytes;
    private readonly Half[]? _halves;
    private readonly float[]? _floats;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive: {width}x{height}.");
        Width = width;
        Height = height;
        Format = format;
        int n = width * height * 4;
        switch (format)
        {
            case TextureFormat.RGBA32: _bytes = new byte[n]; break;
            case TextureFormat.RGBAHalf: _halves = new Half[n]; break;
            default: _floats = new float[n]; break;
        }
        Name = "Texture2D";
    }

    public override int Width { get; }
    public override int Height { get; }
    public TextureFormat Format { get; }

    /// <summary>Changes with every <see cref="Apply"/>.</summary>
    internal int Version { get; private set; }

    /// <summary>The raw channel array (byte[], Half[] or float[] by format), four values per pixel.</summary>
    internal Array RawData => (Array?)_bytes ?? (Array?)_halves ?? _floats!;

    /// <summary>Marks the pixels as changed so the GPU copy is refreshed before the next draw that uses it.</summary>
    public void Apply() => Version++;

    public void SetPixel(int x, int y, Color c) => Write((y * Width + x) * 4, c.R, c.G, c.B, c.A);

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Read(i), Read(i + 1), Read(i + 2), Read(i + 3));
    }

    public void SetPixels(Color[] colors)
    {
        CheckLength(colors.Length, 1);
        for (int p = 0; p < colors.Length; p++)
        {
            var c = colors[p];
            Write(p * 4, c.R, c.G, c.B, c.A);
        }
    }

    /// <summary>Sets every channel from half floats, four per pixel.</summary>
    public void SetPixels(Half[] rgba)
    {
        CheckLength(rgba.Length, 4);
        if (_halves is not null) { rgba.CopyTo(_halves, 0); return; }
        for (int i = 0; i < rgba.Length; i++) WriteChannel(i, (float)rgba[i]);
    }

    /// <summary>Sets every channel from floats, four per pixel.</summary>
    public void SetPixels(float[] rgba)
    {
        CheckLength(rgba.Length, 4);
        if (_floats is not null) { rgba.CopyTo(_floats, 0); return; }
        for (int i = 0; i < rgba.Length; i++) WriteChannel(i, rgba[i]);
    }

    public Color[] GetPixels()
    {
        var result = new Color[Width * Height];
        for (int p = 0; p < result.Length; p++)
        {
            int i = p * 4;
            result[p] = new Color(Read(i), Read(i + 1), Read(i + 2), Read(i + 3));
        }
        return result;
    }

    /// <summary>Every channel as floats, four per pixel, row 0 at the bottom.</summary>
    public float[] GetPixelsFloat()
    {
        var result = new float[Width * Height * 4];
        for (int i = 0; i < result.Length; i++) result[i] = Read(i);
        return result;
    }

    /// <summary>Every channel as half floats, four per pixel.</summary>
    public Half[] GetPixelsHalf()
    {
        var result = new Half[Width * Height * 4];
        for (int i = 0; i < result.Length; i++) result[i] = (Half)Read(i);
        return result;
    }

    private void CheckLength(int length, int perPixel)
    {
        int expected = Width * Height * (perPixel == 1 ? 1 : 4);
        if (length != expected)
            throw new ArgumentException($"{Name}: expected {expected} values for {Width}x{Height}, got {length}.");
    }

    private void Write(int i, float r, float g, float b, float a)
    {
        WriteChannel(i, r);
        WriteChannel(i + 1, g);
        WriteChannel(i + 2, b);
        WriteChannel(i + 3, a);
    }

    private void WriteChannel(int i, float v)
    {
        if (_bytes is not null) _bytes[i] = (byte)MathF.Round(MathEx.Clamp01(v) * 255f);
        else if (_halves is not null) _halves[i] = (Half)v;
        else _floats![i] = v;
    }

    private float Read(int i)
    {
        if (_bytes is not null) return _bytes[i] / 255f;
        if (_halves is not null) return (float)_halves[i];
        return _floats![i];
    }
}
