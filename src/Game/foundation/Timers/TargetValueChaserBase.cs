namespace Utilities;

/// <summary>
/// A value that covers a fixed fraction of the remaining distance to its target on every update. The
/// fraction is per call, not per second: the owner decides the step rate.
/// </summary>
public abstract class TargetValueChaserBase<T> where T : struct
{
    protected T _targetValue;
    protected T _currentValue;
    protected float _deltaMultiplier;

    protected TargetValueChaserBase(T targetValue, float deltaMultiplier, T initialValue)
    {
        _targetValue = targetValue;
        _deltaMultiplier = deltaMultiplier;
        _currentValue = initialValue;
    }

    public T GetTargetValue() => _targetValue;
    public T GetCurrentValue() => _currentValue;
    public void SetTargetValue(T value) => _targetValue = value;
    public void SetCurrentValue(T value) => _currentValue = value;
    public void SetDeltaMultiplier(float deltaMultiplier) => _deltaMultiplier = deltaMultiplier;

    /// <summary>Jumps to <paramref name="value"/> without motion.</summary>
    public void Sync(T value)
    {
        _targetValue = value;
        _currentValue = value;
    }

    public abstract void Update();
}
