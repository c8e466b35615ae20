using Engine;

namespace Utilities;

/// <summary>Owns a <see cref="GlobalHitStopper"/>, steps it every frame and offers a parameterless trigger.</summary>
public sealed class GlobalHitStopperObj : Behaviour
{
    private bool _enabledHitStop = true;
    private float _hitStopRealDelayTime = 0.2f;
    private float _hitStopDelayTimeScale = 0.2f;
    // Made when the object is created: a copied stopper would still call back into the original.
    [CloneIgnore] private GlobalHitStopper? _globalHitStopper;

    internal void Configure(bool enabledHitStop, float hitStopRealDelayTime, float hitStopDelayTimeScale)
    {
        _enabledHitStop = enabledHitStop;
        (_hitStopRealDelayTime, _hitStopDelayTimeScale) = (hitStopRealDelayTime, hitStopDelayTimeScale);
    }

    public GlobalHitStopper? GlobalHitStopper => _globalHitStopper;

    protected override void Awake() => _globalHitStopper = new GlobalHitStopper();

    protected override void Update() => _globalHitStopper?.ManualUpdate();

    // A stop cut short by the object going away must not leave the whole game slowed.
    protected override void OnDisable() => _globalHitStopper?.Restore();

    /// <summary>Starts a hit stop with this component's settings; afterwards the time scale is 1.</summary>
    public void StartDelay()
    {
        if (!_enabledHitStop) return;
        _globalHitStopper?.StartDelay(_hitStopRealDelayTime, _hitStopDelayTimeScale, false);
    }
}
