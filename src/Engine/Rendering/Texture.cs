namespace Engine;

/// <summary>Base of textures that materials can sample. Sizes are in texels; row 0 is the bottom row (v = 0).</summary>
public abstract class Texture : Asset
{
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Clamp;

    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode
    {
        get => _filterMode;
        set { _filterMode = value; SamplerVersion++; }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrapMode;
        set { _wrapMode = value; SamplerVersion++; }
    }

    /// <summary>Changes when filtering or wrapping changes, so the GPU copy updates its sampler state.</summary>
    internal int SamplerVersion { get; private set; }
}
