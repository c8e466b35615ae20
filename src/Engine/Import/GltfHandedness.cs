using System.Numerics;

namespace Engine;

/// <summary>
/// The one change of handedness between glTF (right-handed, y up, +z toward the viewer) and the engine
/// (left-handed, y up, z forward): z is negated. A figure keeps its left and right and its height; what
/// faced the viewer in the modelling tool faces the engine's viewer (-z). The change is its own inverse,
/// so import and export use the same functions.
/// </summary>
public static class GltfHandedness
{
    public static Vector3 Convert(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Mirroring z turns rotations about x and y the other way and keeps those about z.</summary>
    public static Quaternion Convert(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>S M S with S = diag(1, 1, -1, 1): the entries that mix z with another axis change sign.</summary>
    public static Matrix4x4 Convert(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }
}
