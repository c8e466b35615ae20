using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>Turns its object by a fixed Euler rotation about its own axes on every fixed step.</summary>
public sealed class AutoRotation : Behaviour
{
    private Vector3 _deltaRotationDegree;
    private Quaternion _deltaRotation = Quaternion.Identity;

    internal void Configure(Vector3 deltaRotationDegree)
    {
        _deltaRotationDegree = deltaRotationDegree;
        _deltaRotation = MathEx.Euler(deltaRotationDegree);
    }

    protected override void FixedUpdate() => Transform.LocalRotation *= _deltaRotation;
}
