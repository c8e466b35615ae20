/*
 * Keeps a capsule's measures in local units and turns them into a world radius and half segment in
 * Dimensions, which the queries and the physics shape share, so both use the same size. Bounds and
 * ClosestPoint reach it through WorldSegment with the current transform, while BuildPrimitive is
 * handed its scale. Setters only mark the shape stale for a later rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/> 0 = x, 1 = y, 2 = z). <see cref="Height"/> is
/// the full length including both caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // The switches below treat any value other than 0 and 1 as z, so a bad one is refused
            // before the field changes.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "Direction is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override Vector3 LocalCenter => _center;

    private Vector3 LocalAxis => _direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    /// <summary>World radius and half length of the straight part for a world scale.</summary>
    private void Dimensions(Vector3 absoluteScale, out float radius, out float halfSegment)
    {
        float along = _direction switch { 0 => absoluteScale.X, 1 => absoluteScale.Y, _ => absoluteScale.Z };
        // The caps stay round under uneven scale by taking the larger cross scale: the default
        // capsule at scale (1, 2, 3) gets radius 0.5 * 3 = 1.5 and half segment 2 * 2 * 0.5 - 1.5
        // = 0.5.
        float across = _direction switch
        {
            0 => MathF.Max(absoluteScale.Y, absoluteScale.Z),
            1 => MathF.Max(absoluteScale.X, absoluteScale.Z),
            _ => MathF.Max(absoluteScale.X, absoluteScale.Y),
        };
        radius = Positive(_radius * across);
        halfSegment = MathF.Max(0f, _height * along * 0.5f - radius);
    }

    private void WorldSegment(out Vector3 a, out Vector3 b, out float radius)
    {
        Dimensions(Vector3.Abs(Transform.LossyScale), out radius, out float half);
        var c = WorldCenter;
        var axis = Vector3.Transform(LocalAxis, Transform.Rotation) * half;
        a = c - axis;
        b = c + axis;
    }

    public override Bounds Bounds
    {
        get
        {
            WorldSegment(out var a, out var b, out float r);
            // The box around the two end spheres also encloses the straight part between them.
            var bounds = Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
            return bounds;
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        WorldSegment(out var a, out var b, out float r);
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // For a sphere a and b coincide, and the test avoids dividing zero by zero.
        float t = len2 > 0f ? Math.Clamp(Vector3.Dot(position - a, ab) / len2, 0f, 1f) : 0f;
        var onAxis = a + ab * t;
        var d = position - onAxis;
        float len = d.Length();
        // The division is reached only when len exceeds r, which is at least 1e-4, so len is not
        // zero there.
        return len <= r ? position : onAxis + d / len * r;
    }

    internal override RigidBodyShape BuildPrimitive(Vector3 absoluteScale, RigidBodyShape? reuse, out Quaternion axisRotation, out float volume)
    {
        Dimensions(absoluteScale, out float r, out float half);
        // The physics capsule lies along its local y axis.
        axisRotation = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // Cylinder plus two half spheres: r = 0.5 and half = 0.5 give about 0.785 + 0.524 = 1.309.
        volume = MathF.PI * r * r * (2f * half) + 4f / 3f * MathF.PI * r * r * r;
        if (reuse is not CapsuleShape capsule) return new CapsuleShape(r, 2f * half);
        capsule.Radius = r;
        // Length covers only the straight part, without the caps: 1 for the default height of 2 at
        // scale 1.
        capsule.Length = 2f * half;
        return capsule;
    }
}
