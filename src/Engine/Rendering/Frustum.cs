using System.Numerics;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>The six planes of a view-projection, for rejecting boxes outside the view.</summary>
internal readonly struct Frustum
{
    // One plane per lane, so a box is tested against all six at once; the two spare lanes hold a plane
    // every box is inside.
    private readonly Vector256<float> _x, _y, _z, _w, _absX, _absY, _absZ;

    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Columns of the row-vector matrix give clip.x, y, z and w as dot products with (p, 1).
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        Vector4 p0 = cw + cx, p1 = cw - cx, p2 = cw + cy, p3 = cw - cy, p4 = cw + cz, p5 = cw - cz;
        _x = Vector256.Create(p0.X, p1.X, p2.X, p3.X, p4.X, p5.X, 0f, 0f);
        _y = Vector256.Create(p0.Y, p1.Y, p2.Y, p3.Y, p4.Y, p5.Y, 0f, 0f);
        _z = Vector256.Create(p0.Z, p1.Z, p2.Z, p3.Z, p4.Z, p5.Z, 0f, 0f);
        _w = Vector256.Create(p0.W, p1.W, p2.W, p3.W, p4.W, p5.W, 1f, 1f);
        _absX = Vector256.Abs(_x);
        _absY = Vector256.Abs(_y);
        _absZ = Vector256.Abs(_z);
    }

    /// <summary>Whether the box reaches the inner side of every plane: its centre's distance plus its reach along the plane's normal.</summary>
    public bool Intersects(in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        var d = _x * Vector256.Create(c.X) + _y * Vector256.Create(c.Y) + _z * Vector256.Create(c.Z) + _w;
        var r = _absX * Vector256.Create(e.X) + _absY * Vector256.Create(e.Y) + _absZ * Vector256.Create(e.Z);
        return Vector256.GreaterThanOrEqualAll(d + r, Vector256<float>.Zero);
    }
}
