using Engine;

namespace Utilities;

public static class MathUtilities
{
    /// <summary>A trapezoid: 0 up to a, rising to 1 at b, 1 until c, falling to 0 at d (for a &lt; b &lt;= c &lt; d).</summary>
    public static float TableCurve(float v, float a, float b, float c, float d)
    {
        float rise = (MathEx.Clamp(v, a, b) - a) / (b - a);
        float fall = 1f - (MathEx.Clamp(v, c, d) - c) / (d - c);
        return rise * fall;
    }

    /// <summary><paramref name="num"/> floored to <paramref name="points"/> decimals.</summary>
    public static float AdjustDecimalPoint(float num, int points)
    {
        float p = MathF.Pow(10f, points);
        return MathF.Floor(num * p) / p;
    }

    public static float GetSurfaceArea(float radius) => radius * 12.566371f * radius;

    /// <summary>Clockwise angle from straight up in degrees: (0, 1) is 0, (1, 0) is 90, (-1, 0) is -90.</summary>
    public static float GetAngleByDirection(float horizontal, float vertical) =>
        180f - (MathF.Atan2(vertical, horizontal) * MathEx.Rad2Deg + 90f);
}
