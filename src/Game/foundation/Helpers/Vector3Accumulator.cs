using System.Numerics;

namespace Utilities;

/// <summary>Sliding average over the last <c>cacheCount</c> pushed vectors; the first push fills the whole window.</summary>
public sealed class Vector3Accumulator
{
    private List<Vector3> _vectors = new();
    private readonly int _cacheCount;

    public Vector3Accumulator(int cacheCount) => _cacheCount = Math.Max(cacheCount, 1);

    /// <summary>The mean of the window; not-a-number before the first push.</summary>
    public Vector3 AverageVector
    {
        get
        {
            var sum = Vector3.Zero;
            foreach (var v in _vectors) sum += v;
            return sum / _vectors.Count;
        }
    }

    public void Fill(Vector3 v)
    {
        _vectors = new List<Vector3>(_cacheCount);
        for (int i = 0; i < _cacheCount; i++) _vectors.Add(v);
    }

    /// <summary>Drops the oldest value and appends <paramref name="v"/>.</summary>
    public void Push(Vector3 v)
    {
        if (_vectors.Count < _cacheCount)
        {
            Fill(v);
            return;
        }
        for (int i = 0; i < _cacheCount - 1; i++) _vectors[i] = _vectors[i + 1];
        _vectors[_cacheCount - 1] = v;
    }
}
