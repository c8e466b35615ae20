namespace Engine;

/// <summary>
/// Signed distance fields from glyph coverage (exact Euclidean transform, Felzenszwalb and Huttenlocher).
/// Output is one byte per pixel: 128 on the edge, 255 at <c>spread</c> pixels inside, 0 at <c>spread</c> outside.
/// </summary>
internal static unsafe class DistanceField
{
    private const float Far = 1e20f;

    /// <summary>The field of a w x h coverage image, padded by <paramref name="spread"/> pixels on every side.</summary>
    public static byte[] Build(byte* coverage, int w, int h, int spread)
    {
        int pw = w + 2 * spread, ph = h + 2 * spread;
        var cov = new float[pw * ph];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            cov[(y + spread) * pw + x + spread] = coverage[y * w + x] / 255f;

        var toInside = new float[cov.Length];
        var toOutside = new float[cov.Length];
        for (int i = 0; i < cov.Length; i++)
        {
            bool inside = cov[i] >= 0.5f;
            toInside[i] = inside ? 0f : Far;
            toOutside[i] = inside ? Far : 0f;
        }
        Transform(toInside, pw, ph);
        Transform(toOutside, pw, ph);

        var result = new byte[cov.Length];
        for (int i = 0; i < cov.Length; i++)
        {
            float c = cov[i];
            // Pixel centres are half a pixel from the edge between an inside and an outside pixel;
            // partly covered pixels know better where the edge is.
            float signed = c >= 0.5f ? -(MathF.Sqrt(toOutside[i]) - 0.5f) : MathF.Sqrt(toInside[i]) - 0.5f;
            if (c > 0f && c < 1f) signed = 0.5f - c;
            float v = 0.5f - signed / (2f * spread);
            result[i] = (byte)MathF.Round(MathEx.Clamp01(v) * 255f);
        }
        return result;
    }

    /// <summary>Squared distances to the nearest zero, in place: columns, then rows.</summary>
    private static void Transform(float[] grid, int w, int h)
    {
        int n = Math.Max(w, h);
        var f = new float[n];
        var d = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = grid[y * w + x];
            OneDimension(f, d, v, z, h);
            for (int y = 0; y < h; y++) grid[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = grid[y * w + x];
            OneDimension(f, d, v, z, w);
            for (int x = 0; x < w; x++) grid[y * w + x] = d[x];
        }
    }

    /// <summary>Lower envelope of the parabolas rooted at each sample (the 1D squared distance transform).</summary>
    private static void OneDimension(float[] f, float[] d, int[] v, float[] z, int n)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = Intersection(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            d[q] = (q - p) * (q - p) + f[p];
        }
    }

    private static float Intersection(float[] f, int q, int p) => (f[q] + q * q - (f[p] + p * p)) / (2f * (q - p));
}
