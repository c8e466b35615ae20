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

    /// <summary>Copies <paramref name="values"/> into this set's own array for the property, which is made again only when the length changes.</summary>
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        var own = _values.TryGetValue(id, out var old) && old.Vectors is { } kept && kept.Length == values.Length ? kept : new Vector4[values.Length];
        values.CopyTo(own);
        _values[id] = new PropertyValue(ShaderPropertyType.VectorArray, Vector4.Zero, null, own);
    }

    public bool TryGet(int id, out PropertyValue value) => _values.TryGetValue(id, out value);

    public bool Contains(int id) => _values.ContainsKey(id);

    public void Clear() => _values.Clear();

    /// <summary>
    /// Replaces this set's values with <paramref name="other"/>'s. Arrays are copied into this set's own
    /// (never shared), so once the capacity and the array lengths suffice nothing is allocated.
    /// </summary>
    public void CopyFrom(PropertySet other)
    {
        if (ReferenceEquals(other, this)) return;
        foreach (int id in _values.Keys)
            if (!other._values.ContainsKey(id)) _values.Remove(id);
        foreach (var (id, value) in other._values)
        {
            if (value.Vectors is { } vectors) SetVectorArray(id, vectors);
            else _values[id] = value;
        }
    }
}
