/*
 * Closes the x, y and z gaps by one shared fraction, so the value heads straight for its target.
 */
using System.Numerics;

namespace Utilities;

public sealed class TargetValueChaserV3 : TargetValueChaserBase<Vector3>
{
    public TargetValueChaserV3(Vector3 targetValue, float deltaMultiplier, Vector3 initialValue)
        : base(targetValue, deltaMultiplier, initialValue)
    {
    }

    public override void Update() => _currentValue += (_targetValue - _currentValue) * _deltaMultiplier;
}
