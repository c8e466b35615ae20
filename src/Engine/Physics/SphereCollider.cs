/*
 * Holds a centre and radius, answers bounds and closest-point queries from the current transform,
 * and builds or resizes the physics sphere; both setters mark the shape dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere; under a non-uniform scale its radius follows the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    internal override Vector3 LocalCenter => _center;

    private float WorldRadius => Positive(_radius * JitterMath.MaxComponent(Vector3.Abs(Transform.LossyScale)));

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = WorldCenter;
        float r = WorldRadius;
        var d = position - c;
        float len = d.Length();
        // Inside, the position comes back unchanged; outside, d / len is the unit direction, so a
        // point 5 away from a radius 2 sphere lands 2 from the centre.
        return len <= r ? position : c + d / len * r;
    }

    internal override RigidBodyShape BuildPrimitive(Vector3 absoluteScale, RigidBodyShape? reuse, out Quaternion axisRotation, out float volume)
    {
        axisRotation = Quaternion.Identity;
        float r = Positive(_radius * JitterMath.MaxComponent(absoluteScale));
        volume = 4f / 3f * MathF.PI * r * r * r;
        // Null or another shape type gets a new sphere; an existing one is resized in place.
        if (reuse is not SphereShape sphere) return new SphereShape(r);
        sphere.Radius = r;
        return sphere;
    }
}
