using System.Numerics;

namespace Engine;

/// <summary>Keyed 3-vectors (positions or scales), linearly interpolated and held at both ends.</summary>
public sealed class Vector3Curve
{
    private readonly List<float> _times = new();
    private readonly List<Vector3> _values = new();

    public int KeyCount => _times.Count;
    public float TimeAt(int key) => _times[key];
    public Vector3 ValueAt(int key) => _values[key];

    /// <summary>Adds a key; keys must come in increasing time.</summary>
    public void AddKey(float time, Vector3 value)
    {
        if (_times.Count > 0 && time <= _times[^1])
            throw new ArgumentException($"Keys must come in increasing time: {time} after {_times[^1]}.", nameof(time));
        _times.Add(time);
        _values.Add(value);
    }

    public Vector3 Evaluate(float time)
    {
        int i = KeySearch.Segment(_times, time, out float t);
        return i < 0 ? Vector3.Zero : t <= 0f ? _values[i] : Vector3.Lerp(_values[i], _values[i + 1], t);
    }
}
