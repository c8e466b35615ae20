/*
 * Drives the controller's two angles from two independent looping timers. Awake records the
 * starting angles and starts the timers; the controller then calls ManualFixedUpdate, which steps
 * them, and their callbacks turn the cycle rate into an angle through a curve and Triangle. The
 * angles are set outright from the recorded start, not accumulated, so they do not drift, and
 * changes made to them elsewhere are overwritten.
 */
using Engine;
using Utilities;

namespace Game;

/// <summary>
/// Swings the arrangement's two angles back and forth from where they were when this updater was created,
/// once per period each, shaped by float curves. The polar curve is read on [0, 0.5] (the phase folded
/// back at mid-cycle), the elevation curve on [0, 1]; with the identity curve both swing linearly up and back.
/// </summary>
public sealed class SphericalArrangementPingPongUpdater : SphericalArrangementBehaviours
{
    private float _movePolarRange = 10f;
    private AnimationCurve _polarPingPongAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private float _polarPingPongPeriod = 1f;
    private float _initialPolarOffset;
    private float _moveElevationRange = 10f;
    private AnimationCurve _elevationPingPongAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private float _elevationPingPongPeriod = 1f;
    // Configurable, but the elevation cycle has no phase: nothing reads it.
    private float _initialElevationOffset;
    private LineRenderer? _orbitLineRenderer;
    private int _orbitLineMaxPositions = 360;
    private float _orbitLineStepMultiplier = 5f;
    /// <summary>
    /// Both timers are null until Awake builds them with callbacks bound to this instance.
    /// </summary>
    [CloneIgnore] private Timer? _polarPingPongTimer;
    [CloneIgnore] private Timer? _elevationPingPongTimer;
    private float _initialPolar;
    private float _initialElevation;
    public float InitialElevationOffset => _initialElevationOffset;

    /// <summary>Template set-up.</summary>
    internal void Configure(in SphericalArrangementPingPongUpdaterSettings settings)
    {
        _orbitLineRenderer = settings.OrbitLineRenderer;
        _movePolarRange = settings.MovePolarRange;
        _polarPingPongAnimationCurve = settings.PolarCurve;
        _polarPingPongPeriod = settings.PolarPeriod;
        _initialPolarOffset = settings.InitialPolarOffset;
        _moveElevationRange = settings.MoveElevationRange;
        _elevationPingPongAnimationCurve = settings.ElevationCurve;
        _elevationPingPongPeriod = settings.ElevationPeriod;
        _initialElevationOffset = settings.InitialElevationOffset;
    }

    protected override void Awake()
    {
        // Must run first: it finds the controller whose angles are read next. Those angles become
        // the base of the swing, so the controller has to be configured by then.
        base.Awake();
        if (_sphericalArrangementController is not null)
        {
            _initialPolar = _sphericalArrangementController.Polar;
            _initialElevation = _sphericalArrangementController.Elevation;
        }
        _polarPingPongTimer = LoopingTimer(_polarPingPongPeriod, OnPolarUpdate);
        _elevationPingPongTimer = LoopingTimer(_elevationPingPongPeriod, OnElevationUpdate);
    }

    private static Timer LoopingTimer(float period, Action<float> onUpdate)
    {
        var timer = new Timer(period);
        timer.EnabledLoop(true);
        timer.OnUpdate += onUpdate;
        timer.Start(Time.FixedTime);
        return timer;
    }

    public override void ManualFixedUpdate()
    {
        _polarPingPongTimer?.ManualFixedUpdate();
        _elevationPingPongTimer?.ManualFixedUpdate();
    }

    private void OnPolarUpdate(float rate)
    {
        // The offset shifts the phase and the remainder wraps it: offset 0.75 with rate 0.5 gives
        // 0.25.
        float a = (_initialPolarOffset + rate) % 1f;
        // Rates 0.25 and 0.75 both read the curve at 0.25. With the identity curve and range 10
        // that adds 5 degrees, and rate 0.5 adds the full 10.
        float b = _polarPingPongAnimationCurve.Evaluate(a > 0.5f ? 1f - a : a);
        _sphericalArrangementController?.SetPolar(_initialPolar + Triangle(b) * _movePolarRange);
    }

    private void OnElevationUpdate(float rate)
    {
        // The rate is not folded here; Triangle alone brings the angle back, so with the identity
        // curve rates 0.25 and 0.75 both give half the range.
        float b = _elevationPingPongAnimationCurve.Evaluate(rate);
        _sphericalArrangementController?.SetElevation(_initialElevation + Triangle(b) * _moveElevationRange);
    }

    /// <summary>
    /// Peaks at 1 for b = 0.5 and falls to 0 at both ends; curve values outside [0, 1] also give 0,
    /// which is the starting angle.
    /// </summary>
    private static float Triangle(float b) => b <= 0f || b >= 1f ? 0f : b < 0.5f ? 2f * b : 2f - 2f * b;

    public override void UpdateOrbitLine()
    {
        var c = _sphericalArrangementController;
        if (c is null || _orbitLineRenderer is null) return;
        // The sweep runs from the current angles across one range each, one way only, since the
        // way back covers the same points.
        DrawOrbit(_orbitLineRenderer, c.GetOrbitPositions(c.Polar, c.Polar + _movePolarRange, Step(_movePolarRange),
            c.Elevation, c.Elevation + _moveElevationRange, Step(_moveElevationRange), _orbitLineMaxPositions, false));
    }

    /// <summary>
    /// Degrees between points, inverse to the range: 10 gives 0.1 * 5 = 0.5, or 20 steps over the
    /// sweep. The test avoids dividing by zero, and a step of 0 with equal ends keeps that angle
    /// still.
    /// </summary>
    private float Step(float range) => (range > 0f ? 1f / range : 0f) * _orbitLineStepMultiplier;
}
