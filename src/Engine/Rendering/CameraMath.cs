using System.Numerics;

namespace Engine;

/// <summary>
/// Projection matrices for the engine's left-handed space, in System.Numerics' row-vector convention
/// (clip = (p, 1) * view * projection). Clip space is OpenGL's: depth -1 at the near plane, +1 at the
/// far plane, x right and y up on screen, so +x of a camera looking along +z lands on the right.
/// </summary>
public static class CameraMath
{
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float ys = 1f / MathF.Tan(verticalFovDegrees * MathEx.Deg2Rad * 0.5f);
        float xs = ys / aspect;
        float range = far - near;
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>Box projection: x in ±halfWidth, y in ±halfHeight, z from near to far.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
    {
        float range = far - near;
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / range, 0,
            0, 0, -(far + near) / range, 1);
    }

    /// <summary>World to view for an eye at <paramref name="position"/> turned by <paramref name="rotation"/> (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var inv = Quaternion.Conjugate(Quaternion.Normalize(rotation));
        return Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(inv);
    }
}
