/*
 * Each update adds the gap times the multiplier: from 0 towards 10 at 0.1 gives 1, then 1.9.
 */
namespace Utilities;

public sealed class TargetValueChaserV1 : TargetValueChaserBase<float>
{
    public TargetValueChaserV1(float targetValue, float deltaMultiplier, float initialValue)
        : base(targetValue, deltaMultiplier, initialValue)
    {
    }

    public override void Update() => _currentValue += (_targetValue - _currentValue) * _deltaMultiplier;
}
