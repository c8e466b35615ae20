using Engine;

namespace Utilities;

/// <summary>
/// Normalised-progress timer on the fixed-step clock, stepped by its owner. Not running means start time
/// minus infinity and rate -1; owners rely on that state before dropping a timer.
/// </summary>
public sealed class Timer
{
    private float _startTime = float.NegativeInfinity;
    private float _duration;
    private bool _enabledLoop;
    private float _rate = -1f;

    public event Action? OnStarted;
    public event Action<float>? OnUpdate;
    public event Action? OnCompleted;

    public Timer(float duration) => _duration = duration;

    /// <summary>Progress clamped to 0..1 (0 before the first update after a start).</summary>
    public float Rate => MathEx.Clamp01(_rate);
    public float Duration => _duration;
    public float StartTime => _startTime;
    public bool IsStarted => _startTime >= 0f;
    public bool IsCompleted => _rate >= 1f;

    /// <summary>Started and not yet completed: advancing it does something.</summary>
    public bool IsRunning => !(_startTime < 0f || _rate >= 1f);

    /// <summary>Starts at <paramref name="t"/> when it is positive, otherwise at the current fixed-step time.</summary>
    public void Start(float t)
    {
        _startTime = t > 0f ? t : Time.FixedTime;
        _rate = -1f;
        OnStarted?.Invoke();
    }

    public void Stop()
    {
        _startTime = float.NegativeInfinity;
        _rate = -1f;
    }

    public void SetDuration(float duration) => _duration = duration;

    public void EnabledLoop(bool flag) => _enabledLoop = flag;

    /// <summary>Moves the start <paramref name="t"/> seconds earlier, so the timer jumps ahead.</summary>
    public void OffsetTime(float t) => _startTime -= t;

    public void ManualUpdate(Action<float>? onUpdate = null, Action? onCompleted = null) => Advance(onUpdate, onCompleted);

    public void ManualFixedUpdate(Action<float>? onUpdate = null, Action? onCompleted = null) => Advance(onUpdate, onCompleted);

    // The step that reaches 1 reports completion only, never an update with the final rate.
    private void Advance(Action<float>? onUpdate, Action? onCompleted)
    {
        if (_startTime < 0f || _rate >= 1f) return;
        _rate = (Time.FixedTime - _startTime) / _duration;
        if (_rate < 1f)
        {
            OnUpdate?.Invoke(_rate);
            onUpdate?.Invoke(_rate);
            return;
        }
        OnCompleted?.Invoke();
        onCompleted?.Invoke();
        if (_enabledLoop) Start(float.NegativeInfinity);
    }
}
