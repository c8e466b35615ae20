using System.Numerics;
using Engine;

namespace Game;

/// <summary>The few pictures the interface needs, drawn in white and grey so an element's colour tints them.</summary>
public static class UITextures
{
    /// <summary>A banner with folded swallowtail ends (512 x 160).</summary>
    public static Texture2D Ribbon()
    {
        const int w = 512, h = 160;
        var tex = new Texture2D(w, h) { Name = "Ribbon", FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = Color.Clear;
                int fx = x < w / 2 ? x : w - 1 - x;
                // The tails hang lower than the band and are notched; they are shaded as if folded behind it.
                bool tail = fx < 96 && y >= 10 && y < 110 && fx >= 28 * (1f - MathF.Abs(y - 60f) / 50f);
                bool band = fx >= 56 && y >= 30 && y < 142;
                if (tail) c = new Color(0.62f, 0.62f, 0.62f);
                if (band)
                {
                    bool border = fx < 64 || y < 38 || y >= 134;
                    float shade = border ? 0.72f : y > 112 ? 1f : 0.9f;
                    c = new Color(shade, shade, shade);
                }
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A circular arrow, the retry sign (128 x 128).</summary>
    public static Texture2D RetryIcon()
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { Name = "Retry Icon", FilterMode = FilterMode.Bilinear };
        var centre = new Vector2(size / 2f, size / 2f);
        const float radius = 38f, half = 9f;
        // The ring leaves a gap at the top right; the arrow head sits at the gap's upper end, pointing along the ring.
        const float gapFrom = -20f, gapTo = 50f;
        var tip = centre + radius * Dir(gapTo + 38f);
        var baseA = centre + (radius + 20f) * Dir(gapTo);
        var baseB = centre + (radius - 20f) * Dir(gapTo);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = p - centre;
                float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                float ring = MathF.Abs(d.Length() - radius);
                bool inRing = ring <= half && !(angle > gapFrom && angle < gapTo);
                float a = inRing ? MathEx.Clamp01(half + 0.5f - ring) : 0f;
                if (InTriangle(p, tip, baseA, baseB)) a = 1f;
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A horizontal double-headed arrow (256 x 64), the sign for "drag sideways".</summary>
    public static Texture2D DoubleArrow()
    {
        const int w = 256, h = 64;
        var tex = new Texture2D(w, h) { Name = "Double Arrow", FilterMode = FilterMode.Bilinear };
        var left = new Vector2(4f, h / 2f);
        var right = new Vector2(w - 4f, h / 2f);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                bool shaft = MathF.Abs(p.Y - h / 2f) <= 6f && p.X > 30f && p.X < w - 30f;
                bool head = InTriangle(p, left, new Vector2(46f, 4f), new Vector2(46f, h - 4f)) ||
                            InTriangle(p, right, new Vector2(w - 46f, 4f), new Vector2(w - 46f, h - 4f));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, shaft || head ? 1f : 0f));
            }
        }
        tex.Apply();
        return tex;
    }

    private static Vector2 Dir(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
