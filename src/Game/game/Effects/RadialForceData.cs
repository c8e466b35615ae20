using System.Numerics;
using Engine;

namespace Game;

/// <summary>A radial push: its strength, reach, origin, how it is applied, the damage it carries and its lift.</summary>
public sealed class RadialForceData
{
    public float ForcePower;
    public float ForceRadius;
    public Vector3 ForceOrigin;
    public ForceMode ForceMode;
    public float Damage;
    public float UpwardsModifier;
}
