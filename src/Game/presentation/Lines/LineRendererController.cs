using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>
/// Owns a drawn polyline and appends points to it at a fixed spacing, so a finger stroke becomes evenly
/// spaced points. The line renderer's point list is the only storage; every stored point carries
/// <c>_globalOffset</c>.
/// </summary>
public sealed class LineRendererController : Behaviour
{
    private LineRenderer? _lineRenderer;
    private float _allowAddPointDistance = 1f;
    private Vector3 _globalOffset;

    internal void Configure(LineRenderer lineRenderer, float allowAddPointDistance, Vector3 globalOffset)
    {
        _lineRenderer = lineRenderer;
        (_allowAddPointDistance, _globalOffset) = (allowAddPointDistance, globalOffset);
    }

    public int PositionCount => _lineRenderer == null ? 0 : _lineRenderer.PositionCount;

    public bool HasPosition => PositionCount > 1;

    /// <summary>The stored point at <paramref name="index"/> (offset included).</summary>
    public Vector3 GetPosition(int index) => _lineRenderer!.GetPosition(index);

    /// <summary>
    /// Appends points one spacing apart from the last stored point towards <paramref name="p"/>; the
    /// remainder shorter than the spacing waits for the next call. On an empty line p itself is stored.
    /// </summary>
    public void AddPosition(Vector3 p)
    {
        if (_lineRenderer == null) return;
        if (_lineRenderer.PositionCount == 0)
        {
            Append(p + _globalOffset);
            return;
        }
        if (!(_allowAddPointDistance > 0f))
        {
            // A spacing of 0 would append points forever.
            Log.Error($"[LineRendererController.AddPosition] point spacing must be above 0 - spacing: {_allowAddPointDistance}, obj name: {Name}");
            return;
        }
        while (true)
        {
            var last = _lineRenderer.GetPosition(_lineRenderer.PositionCount - 1) - _globalOffset;
            // Written so that a NaN point stops the loop instead of spinning it.
            if (!(Vector3.Distance(last, p) >= _allowAddPointDistance)) return;
            Append(last + MathEx.Normalized(p - last) * _allowAddPointDistance + _globalOffset);
        }
    }

    /// <summary>Appends <paramref name="p"/> plus the offset as one point, whatever the spacing.</summary>
    public void AddLastPosition(Vector3 p)
    {
        if (_lineRenderer != null) Append(p + _globalOffset);
    }

    public Vector3[] GetLinePositions()
    {
        var points = new Vector3[PositionCount];
        for (int i = 0; i < points.Length; i++) points[i] = _lineRenderer!.GetPosition(i);
        return points;
    }

    public void Clear()
    {
        if (_lineRenderer != null) _lineRenderer.PositionCount = 0;
    }

    private void Append(Vector3 point)
    {
        int index = _lineRenderer!.PositionCount;
        _lineRenderer.PositionCount = index + 1;
        _lineRenderer.SetPosition(index, point);
    }
}
