/*
 * Scales the whole gap vector by one multiplier, so both axes close by the same fraction on each
 * update.
 */
using System.Numerics;

namespace Utilities;

public sealed class TargetValueChaserV2 : TargetValueChaserBase<Vector2>
{
    public TargetValueChaserV2(Vector2 targetValue, float deltaMultiplier, Vector2 initialValue)
        : base(targetValue, deltaMultiplier, initialValue)
    {
    }

    public override void Update() => _currentValue += (_targetValue - _currentValue) * _deltaMultiplier;
}
