using Engine;

namespace Utilities;

/// <summary>
/// Slows the whole game for a span of real time by lowering the global time scale, then puts it back.
/// Hit stops neither stack nor extend. Its owner calls <see cref="ManualUpdate"/> every frame.
/// </summary>
public sealed class GlobalHitStopper
{
    private float _tmpTimeScale = 1f;
    private Timer? _hitStopTimer;

    // One timer serves every hit stop, so starting one allocates nothing.
    private readonly Timer _timer = new(0f);

    public GlobalHitStopper() => _timer.OnCompleted += Restore;

    public bool IsStopping => _hitStopTimer != null;

    public void StartDelay(float realDelayTime, float delayTimeScale, bool isReverseFixedTimeScaleWhenStartDelay)
    {
        if (_hitStopTimer != null) return;
        if (!(delayTimeScale > 0f))
        {
            // At 0 the game clock would stand still and the stop would never end.
            Log.Warning($"[GlobalHitStopper.StartDelay] delay time scale must be above 0 - delay time scale: {delayTimeScale}");
            return;
        }
        _tmpTimeScale = isReverseFixedTimeScaleWhenStartDelay ? Time.TimeScale : 1f;
        Time.TimeScale = delayTimeScale;
        // Measured on the scaled fixed-step clock: at this scale the duration passes in realDelayTime real
        // seconds. That clock moves in whole steps summed in floats, so a stop of exactly two steps can read
        // as a hair under two and run a third step; a hundredth of a step of slack keeps it on time.
        _timer.SetDuration(realDelayTime * delayTimeScale - Time.FixedDeltaTime * 0.01f);
        _timer.Start(float.NegativeInfinity);
        _hitStopTimer = _timer;
    }

    public void ManualUpdate() => _hitStopTimer?.ManualUpdate();

    /// <summary>Ends a running hit stop now and restores the remembered time scale.</summary>
    public void Restore()
    {
        if (_hitStopTimer == null) return;
        _hitStopTimer.Stop();
        _hitStopTimer = null;
        Time.TimeScale = _tmpTimeScale;
    }
}
