using System.Numerics;

namespace Engine;

/// <summary>
/// A shader and its named property values. Materials are shared assets: every renderer that uses one
/// sees its changes. <see cref="Renderer.Material"/> gives a renderer its own copy;
/// <see cref="MaterialPropertyBlock"/> overrides values per renderer without copying.
/// </summary>
public sealed class Material : Asset
{
    public const string ColorProperty = "_Color";
    public const string BaseColorProperty = "_BaseColor";
    public const string MainTextureProperty = "_MainTex";

    internal PropertySet Values { get; } = new();

    /// <summary>This material's number in draw sort keys.</summary>
    internal int DrawId { get; } = DrawKey.NextId();

    /// <summary>The default lit shader when none is given.</summary>
    public Material(Shader? shader = null)
    {
        Shader = shader ?? Shader.Find(Shader.DefaultName);
        Name = Shader?.Name ?? "Material";
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, flags and values.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        Values.CopyFrom(source.Values);
    }

    public Shader? Shader { get; set; }

    /// <summary>Alpha-blended, drawn after the opaque objects from back to front, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both faces drawn (no back-face culling).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The main colour: "_Color", or "_BaseColor" when the shader has only that one.</summary>
    public Color Color
    {
        get => GetColor(ColorPropertyName);
        set => SetColor(ColorPropertyName, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    private string ColorPropertyName =>
        Shader is { } s && !s.HasProperty(ColorProperty) && s.HasProperty(BaseColorProperty) ? BaseColorProperty : ColorProperty;

    /// <summary>True when the shader declares the property or a value has been set.</summary>
    public bool HasProperty(string name) => Values.Contains(Shader.PropertyToID(name)) || (Shader?.HasProperty(name) ?? false);

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Values.SetFloat(id, value);
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Values.SetVector(id, value);
    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());
    public void SetTexture(string name, Texture? value) => Values.SetTexture(Shader.PropertyToID(name), value);

    public float GetFloat(string name) => Get(name).X;
    public int GetInt(string name) => (int)Get(name).X;
    public Vector4 GetVector(string name) => Get(name);
    public Color GetColor(string name) => Color.FromVector4(Get(name));

    public Texture? GetTexture(string name) => Values.TryGet(Shader.PropertyToID(name), out var v) ? v.Texture : null;

    private Vector4 Get(string name)
    {
        if (Values.TryGet(Shader.PropertyToID(name), out var v)) return v.Vector;
        return Shader is { } s && s.TryGetProperty(name, out var p) ? p.Default : Vector4.Zero;
    }
}
