using Engine;

namespace Utilities;

/// <summary>
/// A 0..1 rate that rises towards 1 while <see cref="BeginGain"/> keeps being called and falls back to 0
/// once a keep time has passed since the last call, mapped onto a value range.
/// </summary>
public sealed class GainKeeper : Behaviour
{
    private float _chaserDeltaMultiplier;
    private float _keepDuration = 0.5f;
    private float _minValue;
    private float _maxValue = 1f;
    private TargetValueChaserV1 _valueChaser = new(0f, 0.005f, 0f);
    // Made when the object is created: a copied timer would still call back into the original's chaser.
    [CloneIgnore] private Timer? _keepTimer;

    internal void Configure(float chaserDeltaMultiplier, float keepDuration, float minValue, float maxValue)
    {
        (_chaserDeltaMultiplier, _keepDuration) = (chaserDeltaMultiplier, keepDuration);
        (_minValue, _maxValue) = (minValue, maxValue);
    }

    public float CurrentRate => _valueChaser.GetCurrentValue();
    public float CurrentValue => _minValue + (_maxValue - _minValue) * MathEx.Clamp01(CurrentRate);
    public bool IsGaining => CurrentRate > 0.5f;
    public float TargetRate => _valueChaser.GetTargetValue();

    protected override void Awake()
    {
        _valueChaser.Sync(0f);
        _keepTimer = new Timer(_keepDuration);
        _keepTimer.OnCompleted += () => _valueChaser.SetTargetValue(0f);
    }

    protected override void FixedUpdate()
    {
        _valueChaser.SetDeltaMultiplier(_chaserDeltaMultiplier);
        _valueChaser.Update();
        _keepTimer?.ManualFixedUpdate();
    }

    /// <summary>Raises the target to 1 and keeps it there for another keep time from now.</summary>
    public void BeginGain()
    {
        _valueChaser.SetTargetValue(1f);
        _keepTimer?.Start(float.NegativeInfinity);
    }

    public void Reset() => _valueChaser.Sync(0f);
}
