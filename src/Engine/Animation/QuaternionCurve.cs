using System.Numerics;

namespace Engine;

/// <summary>Keyed rotations, spherically interpolated along the shorter arc and held at both ends.</summary>
public sealed class QuaternionCurve
{
    private readonly List<float> _times = new();
    private readonly List<Quaternion> _values = new();

    public int KeyCount => _times.Count;
    public float TimeAt(int key) => _times[key];
    public Quaternion ValueAt(int key) => _values[key];

    /// <summary>Adds a key; keys must come in increasing time.</summary>
    public void AddKey(float time, Quaternion value)
    {
        if (_times.Count > 0 && time <= _times[^1])
            throw new ArgumentException($"Keys must come in increasing time: {time} after {_times[^1]}.", nameof(time));
        _times.Add(time);
        _values.Add(Quaternion.Normalize(value));
    }

    public Quaternion Evaluate(float time)
    {
        int i = KeySearch.Segment(_times, time, out float t);
        return i < 0 ? Quaternion.Identity : t <= 0f ? _values[i] : Quaternion.Slerp(_values[i], _values[i + 1], t);
    }
}
