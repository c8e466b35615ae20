using System.Numerics;

namespace Engine;

/// <summary>One point of a solid contact, seen from <see cref="ThisCollider"/>.</summary>
public struct ContactPoint
{
    public Vector3 Point;

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal;

    public Collider ThisCollider;
    public Collider OtherCollider;
}
