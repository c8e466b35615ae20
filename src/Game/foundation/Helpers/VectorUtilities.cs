using System.Numerics;
using Engine;

namespace Utilities;

public static class VectorUtilities
{
    /// <summary>The foot of the perpendicular from <paramref name="p"/> on the infinite line through the two points; coincident points give <paramref name="beginPoint"/>.</summary>
    public static Vector3 GetNearestPointOnLine(Vector3 p, Vector3 beginPoint, Vector3 endPoint)
    {
        var d = MathEx.Normalized(endPoint - beginPoint);
        float s = Vector3.Dot(p - beginPoint, d);
        return beginPoint + d * s;
    }

    /// <summary>Projection parameter of <paramref name="t"/> on the segment a to b, limited to [0, 1]; equal a and b give not-a-number.</summary>
    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 t)
    {
        var ab = b - a;
        return MathEx.Clamp01(Vector3.Dot(ab, t - a) / Vector3.Dot(ab, ab));
    }
}
