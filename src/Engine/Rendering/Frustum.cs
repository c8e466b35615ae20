using System.Numerics;

namespace Engine;

/// <summary>The six planes of a view-projection, for rejecting boxes outside the view.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // Columns of the row-vector matrix give clip.x, y, z and w as dot products with (p, 1).
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _p0 = cw + cx;
        _p1 = cw - cx;
        _p2 = cw + cy;
        _p3 = cw - cy;
        _p4 = cw + cz;
        _p5 = cw - cz;
    }

    public bool Intersects(in Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        return Inside(_p0, c, e) && Inside(_p1, c, e) && Inside(_p2, c, e) && Inside(_p3, c, e) && Inside(_p4, c, e) && Inside(_p5, c, e);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return d + r >= 0f;
    }
}
