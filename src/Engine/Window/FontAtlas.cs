using Raylib_cs;

namespace Engine;

/// <summary>
/// The shipped bold font as a signed-distance atlas: glyphs are rasterised once at <see cref="BaseSize"/>
/// pixels, turned into distance fields reaching <see cref="Spread"/> pixels beyond their edges (so text
/// stays sharp at any size and outlines come for free) and packed into one single-channel texture.
/// Glyph boxes are in em units around the pen, with y = 0 at the middle of capital letters.
/// </summary>
internal sealed unsafe class FontAtlas
{
    public const string FontFile = "fonts/DejaVuSans-Bold.ttf";
    public const int BaseSize = 96;
    public const int Spread = 12;
    private const int FirstChar = 32;
    private const int CharCount = 95;
    private const int AtlasWidth = 1024;

    /// <summary>Quad in em units relative to the pen and the atlas rectangle it samples.</summary>
    public readonly record struct Glyph(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1, float Advance, bool Visible);

    private readonly Glyph[] _glyphs;

    public uint Texture { get; }

    private FontAtlas(Glyph[] glyphs, uint texture)
    {
        _glyphs = glyphs;
        Texture = texture;
    }

    /// <summary>How far the outline can reach, in the atlas's distance units per em of outline width.</summary>
    public static float OutlineReach(float emWidth) => MathF.Min(0.49f, MathEx.Clamp(emWidth, 0f, 1f) * BaseSize * 0.5f / Spread);

    public Glyph For(char c)
    {
        int i = c - FirstChar;
        return i >= 0 && i < _glyphs.Length ? _glyphs[i] : _glyphs['?' - FirstChar];
    }

    public float MeasureLine(ReadOnlySpan<char> line)
    {
        float w = 0f;
        foreach (char c in line) w += For(c).Advance;
        return w;
    }

    /// <summary>Loads the font from the content folder; null (with an error line) when the file is missing or unreadable.</summary>
    public static FontAtlas? Load()
    {
        var path = ContentFolder.Resolve(FontFile);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Font] cannot read {path}: {e.Message}");
            return null;
        }
        GlyphInfo* info;
        fixed (byte* p = bytes) info = Raylib.LoadFontData(p, bytes.Length, BaseSize, null, CharCount, FontType.Default);
        if (info is null)
        {
            Log.Error($"[Font] {path} is not a font raylib can read");
            return null;
        }
        var fields = new byte[CharCount][];
        var sizes = new (int W, int H)[CharCount];
        for (int i = 0; i < CharCount; i++)
        {
            var img = info[i].Image;
            if (img.Width <= 0 || img.Height <= 0 || img.Data is null) continue;
            sizes[i] = (img.Width + 2 * Spread, img.Height + 2 * Spread);
            fields[i] = DistanceField.Build((byte*)img.Data, img.Width, img.Height, Spread);
        }
        var places = Pack(sizes, out int atlasHeight);
        var atlas = new byte[AtlasWidth * atlasHeight];
        for (int i = 0; i < CharCount; i++)
        {
            if (fields[i] is not { } f) continue;
            var (x, y) = places[i];
            for (int row = 0; row < sizes[i].H; row++)
                Array.Copy(f, row * sizes[i].W, atlas, (y + row) * AtlasWidth + x, sizes[i].W);
        }

        // Letters are placed so that y = 0 falls in the middle of a capital H.
        var h = info['H' - FirstChar];
        float middle = h.OffsetY + h.Image.Height * 0.5f;
        var glyphs = new Glyph[CharCount];
        for (int i = 0; i < CharCount; i++)
        {
            var g = info[i];
            float advance = g.AdvanceX / (float)BaseSize;
            if (fields[i] is null)
            {
                glyphs[i] = new Glyph(0, 0, 0, 0, 0, 0, 0, 0, advance, false);
                continue;
            }
            var (x, y) = places[i];
            var (w, hh) = sizes[i];
            float left = (g.OffsetX - Spread) / (float)BaseSize;
            float top = (middle - (g.OffsetY - Spread)) / BaseSize;
            glyphs[i] = new Glyph(left, top - hh / (float)BaseSize, left + w / (float)BaseSize, top,
                x / (float)AtlasWidth, (y + hh) / (float)atlasHeight, (x + w) / (float)AtlasWidth, y / (float)atlasHeight, advance, true);
        }
        Raylib.UnloadFontData(info, CharCount);

        uint texture;
        fixed (byte* p = atlas) texture = Rlgl.LoadTexture(p, AtlasWidth, atlasHeight, PixelFormat.UncompressedGrayscale, 1);
        GpuTextures.SetSampler(texture, FilterMode.Bilinear, TextureWrapMode.Clamp);
        return new FontAtlas(glyphs, texture);
    }

    /// <summary>Shelf packing, tallest first; returns each box's top-left corner and the atlas height (a power of two).</summary>
    private static (int X, int Y)[] Pack((int W, int H)[] sizes, out int height)
    {
        var order = Enumerable.Range(0, sizes.Length).OrderByDescending(i => sizes[i].H).ToArray();
        var places = new (int X, int Y)[sizes.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (w == 0) continue;
            if (x + w > AtlasWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            places[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        height = 1;
        while (height < y + shelf) height *= 2;
        return places;
    }
}
