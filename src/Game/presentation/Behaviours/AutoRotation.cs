using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>Turns its object by a fixed Euler rotation about its own axes on every fixed step.</summary>
public sealed class AutoRotation : Behaviour
{
    private Vector3 _deltaRotationDegree;
    private Quaternion _deltaRotation = Quaternion.Identity;

    public Vector3 DeltaRotationDegree
    {
        get => _deltaRotationDegree;
        internal set
        {
            _deltaRotationDegree = value;
            _deltaRotation = MathEx.Euler(value);
        }
    }

    protected override void FixedUpdate() => Transform.LocalRotation *= _deltaRotation;
}
