using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>
/// Walks a virtual point along a <see cref="LineRendererController"/>'s polyline, a step further on each
/// fixed step, the step length rising from a minimum to a maximum along a float curve over the first
/// moments of a walk. It moves nothing itself: others read the walked position and direction.
/// </summary>
public sealed class LineMover : Behaviour
{
    private LineRendererController? _lineRendererController;
    private float _minDeltaMoveDistance = 0.1f;
    private float _maxDeltaMoveDistance = 0.1f;
    private int _maxPositionCount = 100;
    private bool _enabledAutoUpdate = true;
    private AnimationCurve? _gainDeltaMoveDistanceCurve;
    private float _speedUpDuration = 0.5f;
    private float _currentDeltaMoveDistance = 0.1f;
    private Vector3 _currentMovedPosition;
    private Vector3 _currentMovedDirection;
    private Vector3 _lastMovedPosition;
    private int _currentMovedPositionIndex;
    private float _currentMovedDistanceBetweenPositions;
    private float _currentMovedRateBetweenPositions;
    private bool _isArrived;
    private bool _isMoving;
    private float _moveStartTime = float.NegativeInfinity;

    /// <summary>
    /// The curve maps speed-up progress (0..1) to the gain between the two step lengths; without one the gain
    /// is the progress itself.
    /// </summary>
    internal void Configure(AnimationCurve? gainDeltaMoveDistanceCurve, float speedUpDuration, int maxPositionCount, bool enabledAutoUpdate)
    {
        (_gainDeltaMoveDistanceCurve, _speedUpDuration) = (gainDeltaMoveDistanceCurve, speedUpDuration);
        (_maxPositionCount, _enabledAutoUpdate) = (maxPositionCount, enabledAutoUpdate);
    }

    public bool HasPosition => _lineRendererController != null && _lineRendererController.HasPosition;
    public bool IsMoving => _isMoving;
    public bool IsArrived => _isArrived;
    public bool IsNotArrivedWhenMoving => _currentMovedPositionIndex < PositionCount - 1;
    public int CurrentMovePositionIndex => _currentMovedPositionIndex;
    public Vector3 CurrentMovedPosition => _currentMovedPosition;
    public Vector3 CurrentMovedDirection => _currentMovedDirection;
    public float CurrentDeltaMoveDistance => _currentDeltaMoveDistance;
    public float CurrentMovedRateBetweenPositions => _currentMovedRateBetweenPositions;
    public LineRendererController? TargetLine => _lineRendererController;

    /// <summary>Unit vector from the first to the last point; zero without a line or when the two coincide.</summary>
    public Vector3 StartToEndDirection =>
        HasPosition ? MathEx.Normalized(Point(PositionCount - 1) - Point(0)) : Vector3.Zero;

    private int PositionCount => _lineRendererController == null ? 0 : _lineRendererController.PositionCount;

    private Vector3 Point(int index) => _lineRendererController!.GetPosition(index);

    protected override void FixedUpdate()
    {
        if (_enabledAutoUpdate) Step();
    }

    public void SetLineRendererController(LineRendererController lineRendererController) => _lineRendererController = lineRendererController;

    public void SetDeltaMoveDistance(float min, float max)
    {
        _minDeltaMoveDistance = min;
        _maxDeltaMoveDistance = max;
    }

    public void AddPosition(Vector3 p)
    {
        if (_lineRendererController != null && _lineRendererController.PositionCount < _maxPositionCount)
            _lineRendererController.AddPosition(p);
    }

    public void StartMove(int beginIndex)
    {
        if (!HasPosition) return;
        int index = Math.Max(0, beginIndex);
        if (index >= PositionCount - 1)
        {
            Log.Error($"[LineMover.StartMove] begin index out of range - begin index: {beginIndex}, position count: {PositionCount}");
            return;
        }
        _moveStartTime = Time.FixedTime;
        _currentMovedDistanceBetweenPositions = 0f;
        _currentMovedRateBetweenPositions = 0f;
        _currentMovedPositionIndex = index;
        _currentMovedPosition = Point(index);
        _lastMovedPosition = _currentMovedPosition;
        _currentMovedDirection = MathEx.Normalized(Point(index + 1) - _currentMovedPosition);
        _isMoving = true;
    }

    /// <summary>Halts the walk; the walked point and the arrived flag stay as they were.</summary>
    public void StopMove() => _isMoving = false;

    public void ManualFixedUpdate() => Step();

    /// <summary>One step along the line; <paramref name="force"/> steps even when no walk is running.</summary>
    public void ProcessMove(bool force)
    {
        if (!force && !_isMoving) return;
        if (!HasPosition || _currentMovedPositionIndex >= PositionCount - 1) return;

        float s = _speedUpDuration > 0f ? MathEx.Clamp01((Time.FixedTime - _moveStartTime) / _speedUpDuration) : 1f;
        float g = MathEx.Clamp01(_gainDeltaMoveDistanceCurve?.Evaluate(s) ?? s);
        _currentDeltaMoveDistance = _minDeltaMoveDistance + (_maxDeltaMoveDistance - _minDeltaMoveDistance) * g;
        _currentMovedDistanceBetweenPositions += _currentDeltaMoveDistance;

        int last = PositionCount - 1;
        float length = SegmentLength(_currentMovedPositionIndex);
        while (_currentMovedDistanceBetweenPositions > length)
        {
            _currentMovedDistanceBetweenPositions -= length;
            _currentMovedPositionIndex++;
            if (_currentMovedPositionIndex >= last)
            {
                // Past the end: the point stays for this step and the next one lands it on the last point.
                // A zero-length last segment would never use the remainder up.
                while (length > 0f && _currentMovedDistanceBetweenPositions > length)
                {
                    _currentMovedDistanceBetweenPositions -= length;
                    _currentMovedPositionIndex++;
                }
                return;
            }
            length = SegmentLength(_currentMovedPositionIndex);
        }

        _currentMovedRateBetweenPositions = length > 0f ? _currentMovedDistanceBetweenPositions / length : 0f;
        _lastMovedPosition = _currentMovedPosition;
        var a = Point(_currentMovedPositionIndex);
        var b = Point(_currentMovedPositionIndex + 1);
        _currentMovedPosition = MathEx.Lerp(a, b, _currentMovedRateBetweenPositions);
        _currentMovedDirection = MathEx.Normalized(_currentMovedPosition - _lastMovedPosition);
    }

    /// <summary>Unit vector from point 0 to point 1; zero with fewer than two points or when they coincide. <paramref name="count"/> is not used.</summary>
    public Vector3 GetStartDirection(int count) => HasPosition ? MathEx.Normalized(Point(1) - Point(0)) : Vector3.Zero;

    public Vector3[] GetLinePositions() => _lineRendererController?.GetLinePositions() ?? Array.Empty<Vector3>();

    /// <summary>Clears the line and both the moving and arrived flags.</summary>
    public void Clear()
    {
        ClearLine();
        ClearState();
    }

    public void ClearLine() => _lineRendererController?.Clear();

    public void ClearState()
    {
        _isMoving = false;
        _isArrived = false;
    }

    private float SegmentLength(int index) => Vector3.Distance(Point(index), Point(index + 1));

    private void Step()
    {
        if (!HasPosition || !_isMoving) return;
        if (_currentMovedPositionIndex < PositionCount - 1)
        {
            ProcessMove(false);
            return;
        }
        _isArrived = true;
        _isMoving = false;
        _lastMovedPosition = _currentMovedPosition;
        _currentMovedPosition = Point(PositionCount - 1);
        _currentMovedDistanceBetweenPositions = 0f;
        _currentMovedRateBetweenPositions = 1f;
    }
}
