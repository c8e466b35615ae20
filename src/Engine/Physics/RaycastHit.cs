using System.Numerics;

namespace Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The transform of the hit collider's rigid body when it has one, otherwise the collider's own.</summary>
    public readonly Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
}
