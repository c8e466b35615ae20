using System.Numerics;

namespace Engine;

/// <summary>Property values of a material or a property block, keyed by property id (<see cref="Shader.PropertyToID"/>).</summary>
internal sealed class PropertySet
{
    private readonly Dictionary<int, PropertyValue> _values = new();

    public int Count => _values.Count;

    public void SetFloat(int id, float value) => _values[id] = new PropertyValue(ShaderPropertyType.Float, new Vector4(value, 0, 0, 0), null);

    public void SetVector(int id, Vector4 value) => _values[id] = new PropertyValue(ShaderPropertyType.Vector, value, null);

    public void SetTexture(int id, Texture? value) => _values[id] = new PropertyValue(ShaderPropertyType.Texture, Vector4.One, value);

    public bool TryGet(int id, out PropertyValue value) => _values.TryGetValue(id, out value);

    public bool Contains(int id) => _values.ContainsKey(id);

    public void Clear() => _values.Clear();

    /// <summary>Replaces this set's values with <paramref name="other"/>'s (no allocation once the capacity suffices).</summary>
    public void CopyFrom(PropertySet other)
    {
        _values.Clear();
        foreach (var kv in other._values) _values[kv.Key] = kv.Value;
    }
}
