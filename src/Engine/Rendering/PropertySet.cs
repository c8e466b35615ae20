using System.Numerics;

namespace Engine;

/// <summary>Named property values of a material or a property block.</summary>
internal sealed class PropertySet
{
    private readonly Dictionary<string, PropertyValue> _values = new(StringComparer.Ordinal);

    public int Count => _values.Count;

    public IEnumerable<KeyValuePair<string, PropertyValue>> Entries => _values;

    public void SetFloat(string name, float value) => _values[name] = new PropertyValue(ShaderPropertyType.Float, new Vector4(value, 0, 0, 0), null);

    public void SetVector(string name, Vector4 value) => _values[name] = new PropertyValue(ShaderPropertyType.Vector, value, null);

    public void SetTexture(string name, Texture? value) => _values[name] = new PropertyValue(ShaderPropertyType.Texture, Vector4.One, value);

    public bool TryGet(string name, out PropertyValue value) => _values.TryGetValue(name, out value);

    public bool Contains(string name) => _values.ContainsKey(name);

    public void Clear() => _values.Clear();

    /// <summary>Replaces this set's values with <paramref name="other"/>'s (no allocation once the capacity suffices).</summary>
    public void CopyFrom(PropertySet other)
    {
        _values.Clear();
        foreach (var kv in other._values) _values[kv.Key] = kv.Value;
    }
}
