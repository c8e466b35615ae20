using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>One hit: created per hit, passed by reference, and kept by a part that caches it.</summary>
public class DamageData
{
    public float Damage;
    public GameObject? CauserObj;
    public Collider? CauserCollider;

    /// <summary>Given to the part's rigid body when it breaks, with <see cref="ForceMode"/>.</summary>
    public Vector3 Force;

    public ForceMode ForceMode = ForceMode.Force;

    /// <summary>Given to the part's rigid body when it breaks, always as a continuous force.</summary>
    public Vector3 Torque;

    public Vector3 HitPosition;
}
