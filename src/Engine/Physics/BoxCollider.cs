/*
 * Describes a box by a local centre and size, answers bounds and nearest-point queries from the
 * transform as it is now, and builds the matching physics box. The setters only mark the shape
 * stale; the base class's Primitive later calls BuildPrimitive, which resizes the previous box if
 * it gets one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override Vector3 LocalCenter => _center;

    private Vector3 WorldHalfExtents => _size * Vector3.Abs(Transform.LossyScale) * 0.5f;

    public override Bounds Bounds
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            var h = WorldHalfExtents;
            // Each matrix row is a box axis in world space, so each world extent sums the absolute
            // shares of the three half sizes: h = (1, 2, 3) turned 90 degrees about y gives (3, 2,
            // 1).
            var e = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return new Bounds(WorldCenter, e * 2f);
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = WorldCenter;
        var q = Transform.Rotation;
        var h = WorldHalfExtents;
        var local = Vector3.Transform(position - c, Quaternion.Inverse(q));
        // Clamping in the box's own axes leaves an inside point unchanged.
        return c + Vector3.Transform(Vector3.Clamp(local, -h, h), q);
    }

    internal override RigidBodyShape BuildPrimitive(Vector3 absoluteScale, RigidBodyShape? reuse, out Quaternion axisRotation, out float volume)
    {
        axisRotation = Quaternion.Identity;
        var s = _size * absoluteScale;
        // A side of 0 becomes 1e-4, so the shape and its volume stay above zero.
        s = new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
        volume = s.X * s.Y * s.Z;
        if (reuse is not BoxShape box) return new BoxShape(s.X, s.Y, s.Z);
        box.Size = s.ToJ();
        return box;
    }
}
