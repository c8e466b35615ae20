namespace Engine;

/// <summary>
/// A texture the GPU draws into (a camera's <see cref="Camera.TargetTexture"/>, a clear through
/// <see cref="Graphics.ClearRenderTarget"/> while it is <see cref="Active"/>, or direct texel writes when
/// created with <see cref="EnableRandomWrite"/>), with read-back of its pixels. Size and format are fixed
/// once created. Headless runs keep the pixels on the CPU side: only clears and texel writes change them there.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int _width;
    private int _height;

    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size must be positive: {width}x{height}.");
        _width = width;
        _height = height;
        DepthBits = depthBits;
        Format = format;
        Name = "RenderTexture";
    }

    /// <summary>The render target that clears and copies act on; null is the screen.</summary>
    public static RenderTexture? Active { get; set; }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>0 for no depth buffer, otherwise the depth precision asked for.</summary>
    public int DepthBits { get; }
    public RenderTextureFormat Format { get; }
    public bool IsCreated { get; private set; }

    /// <summary>Whether texels may be written directly, as a compute pass would (<see cref="WritePixels"/>).</summary>
    public bool EnableRandomWrite { get; set; }

    /// <summary>Pixels of a headless render texture, four floats per pixel, row 0 at the bottom.</summary>
    internal float[]? CpuPixels { get; set; }

    /// <summary>Allocates the texture (GPU memory in the window). Creating twice does nothing.</summary>
    public bool Create()
    {
        if (IsCreated) return true;
        IsCreated = Graphics.Backend.CreateRenderTexture(this);
        return IsCreated;
    }

    /// <summary>Frees the texture's memory; <see cref="Create"/> may allocate it again.</summary>
    public void Release()
    {
        if (!IsCreated) return;
        Graphics.Backend.ReleaseRenderTexture(this);
        if (ReferenceEquals(Active, this)) Active = null;
        IsCreated = false;
    }

    /// <summary>Every channel as floats, four per pixel, row 0 at the bottom; zeros when not created.</summary>
    public float[] GetPixelsFloat()
    {
        if (!IsCreated)
        {
            Log.Warning($"[RenderTexture] read-back of {Name} before Create: returning empty pixels");
            return new float[_width * _height * 4];
        }
        return Graphics.Backend.ReadRenderTexture(this);
    }

    /// <summary>
    /// Writes every texel, four floats per pixel, row 0 at the bottom; each value is stored as the format
    /// holds it (a half float for <see cref="RenderTextureFormat.ARGBHalf"/>).
    /// </summary>
    public void WritePixels(float[] rgba)
    {
        if (!EnableRandomWrite || !IsCreated)
        {
            Log.Error($"[RenderTexture] WritePixels: {Name} must be created with random-write access enabled");
            return;
        }
        if (rgba.Length != _width * _height * 4)
        {
            Log.Error($"[RenderTexture] WritePixels: {Name} is {_width}x{_height} but {rgba.Length} values were given");
            return;
        }
        Graphics.Backend.WriteRenderTexture(this, rgba);
    }

    /// <summary>A value as a texel of <paramref name="format"/> stores it.</summary>
    internal static float Stored(RenderTextureFormat format, float value) => format switch
    {
        RenderTextureFormat.ARGBHalf => (float)(Half)value,
        RenderTextureFormat.ARGBFloat => value,
        _ => MathF.Round(Math.Clamp(value, 0f, 1f) * 255f) / 255f,
    };

    public Color[] GetPixels()
    {
        var f = GetPixelsFloat();
        var result = new Color[_width * _height];
        for (int p = 0; p < result.Length; p++) result[p] = new Color(f[p * 4], f[p * 4 + 1], f[p * 4 + 2], f[p * 4 + 3]);
        return result;
    }

    /// <summary>Copies the whole texture into <paramref name="destination"/> (same size) and applies it.</summary>
    public void ReadPixels(Texture2D destination)
    {
        if (destination.Width != _width || destination.Height != _height)
        {
            Log.Error($"[RenderTexture] ReadPixels: {Name} is {_width}x{_height} but {destination.Name} is {destination.Width}x{destination.Height}");
            return;
        }
        destination.SetPixels(GetPixelsFloat());
        destination.Apply();
    }
}
