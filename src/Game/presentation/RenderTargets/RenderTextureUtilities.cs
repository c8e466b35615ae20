using Engine;

namespace Utilities;

/// <summary>Clearing render textures and building them in derived sizes.</summary>
public static class RenderTextureUtilities
{
    /// <summary>Clears depth and colour to transparent black, leaving the active render target as it was.</summary>
    public static void ClearRenderTexture(RenderTexture targetRenderTexture)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = targetRenderTexture;
        Graphics.ClearRenderTarget(true, true, new Color(0f, 0f, 0f, 0f));
        RenderTexture.Active = previous;
        Log.Info("[RenderTextureUtilities] ClearRenderTexture: " + targetRenderTexture.Name);
    }

    /// <summary>
    /// An unallocated 8-bit RGBA texture <paramref name="baseWidth"/> wide and tall enough for the aspect
    /// (width / height); null with an error line when the aspect is not above 0.
    /// </summary>
    public static RenderTexture? CreateExpandedAspectTexture(float aspect, int baseWidth)
    {
        if (!(aspect > 0f) || baseWidth <= 0)
        {
            Log.Error($"[RenderTextureUtilities] CreateExpandedAspectTexture: aspect and width must be above 0 - aspect: {aspect}, base width: {baseWidth}");
            return null;
        }
        int height = (int)MathF.Ceiling(baseWidth / aspect);
        return new RenderTexture(baseWidth, height, 0, RenderTextureFormat.ARGB32);
    }

    /// <summary>Unallocated square textures of side <paramref name="maxSize"/>, then each half of the last, down to side 1.</summary>
    public static List<RenderTexture> CreateRenderTexturePyramid(int maxSize, RenderTextureFormat format)
    {
        var list = new List<RenderTexture>();
        if (maxSize <= 0)
        {
            Log.Error($"[RenderTextureUtilities] CreateRenderTexturePyramid: size must be above 0 - max size: {maxSize}");
            return list;
        }
        for (int size = maxSize; ; size /= 2)
        {
            list.Add(new RenderTexture(size, size, 0, format));
            if (size <= 1) break;
        }
        return list;
    }
}
