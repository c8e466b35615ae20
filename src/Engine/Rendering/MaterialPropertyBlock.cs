using System.Numerics;

namespace Engine;

/// <summary>
/// Per-renderer property overrides: values set here win over the renderer's material for that renderer
/// only, and the material stays shared (renderers keep drawing as instances of one material).
/// A renderer copies the block when it is set, so one block object can be reused for many renderers.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal PropertySet Values { get; } = new();

    // Given on first use, so a copy made by Instantiate gets a number of its own.
    [CloneIgnore] private int _drawId;

    /// <summary>This block's number in draw sort keys.</summary>
    internal int DrawId => _drawId != 0 ? _drawId : _drawId = DrawKey.NextId();

    public bool IsEmpty => Values.Count == 0;

    public void Clear() => Values.Clear();

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Values.SetFloat(id, value);
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Values.SetVector(id, value);
    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());
    public void SetTexture(string name, Texture? value) => Values.SetTexture(Shader.PropertyToID(name), value);

    /// <summary>Sets a vec4 array property (see <see cref="ShaderPropertyType.VectorArray"/>); the values are copied, into the same storage while the length stays.</summary>
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => SetVectorArray(Shader.PropertyToID(name), values);
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values) => Values.SetVectorArray(id, values);

    public bool HasProperty(string name) => Values.Contains(Shader.PropertyToID(name));

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => Values.TryGet(id, out var v) ? v.Vector.X : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => Values.TryGet(id, out var v) ? v.Vector : Vector4.Zero;
    public Color GetColor(string name) => Color.FromVector4(GetVector(name));

    /// <summary>The values of a vec4 array property; empty when none is set.</summary>
    public ReadOnlySpan<Vector4> GetVectorArray(int id) => Values.TryGet(id, out var v) && v.Vectors is { } a ? a : default;

    public Texture? GetTexture(string name) => Values.TryGet(Shader.PropertyToID(name), out var v) ? v.Texture : null;
}
