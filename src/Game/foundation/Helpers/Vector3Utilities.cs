using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>Componentwise 3-vector helpers.</summary>
public static class Vector3Utilities
{
    public static Vector3 Fill(float v) => new(v, v, v);

    public static Vector3 Add(Vector3 v1, Vector3 v2) => v1 + v2;

    public static Vector3 Add(Vector3 v, float f) => new(v.X + f, v.Y + f, v.Z + f);

    public static Vector3 AddY(Vector3 v, float addY1) => new(v.X, v.Y + addY1, v.Z);

    public static Vector3 AddY(Vector3 v, float addY1, float addY2) => new(v.X, v.Y + addY1 + addY2, v.Z);

    public static Vector3 ReplaceY(Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 Multiply(Vector3 v, float s) => v * s;

    public static Vector3 Multiply(Vector3 v1, Vector3 v2) => v1 * v2;

    public static Vector3 Multiply(Vector3 v1, Vector3 v2, Vector3 v3) => v1 * v2 * v3;

    /// <summary>Componentwise quotient; a zero component of <paramref name="v2"/> is not guarded.</summary>
    public static Vector3 Divide(Vector3 v1, Vector3 v2) => v1 / v2;

    /// <summary>Each component c becomes |c| to the power, keeping the sign of c (0 counts as positive).</summary>
    public static Vector3 SignedPower(Vector3 v, float power) =>
        new(SignedPower(v.X, power), SignedPower(v.Y, power), SignedPower(v.Z, power));

    private static float SignedPower(float c, float power) => c >= 0f ? MathF.Pow(c, power) : -MathF.Pow(-c, power);

    /// <summary>Each component drawn from [min, max] of that component, in the order x, y, z.</summary>
    public static Vector3 RandomRange(Vector3 min, Vector3 max)
    {
        float x = GameRandom.Range(min.X, max.X);
        float y = GameRandom.Range(min.Y, max.Y);
        float z = GameRandom.Range(min.Z, max.Z);
        return new Vector3(x, y, z);
    }

    public static Vector3 RandomRange(float min, float max) => RandomRange(Fill(min), Fill(max));

    public static Vector3 Clamp(Vector3 v, float min, float max) =>
        new(MathEx.Clamp(v.X, min, max), MathEx.Clamp(v.Y, min, max), MathEx.Clamp(v.Z, min, max));

    public static Vector3 Clamp01(Vector3 v) => Clamp(v, 0f, 1f);

    /// <summary>The mean; an empty array gives not-a-number components.</summary>
    public static Vector3 Average(Vector3[] array)
    {
        var sum = Vector3.Zero;
        foreach (var v in array) sum += v;
        return sum / array.Length;
    }

    /// <summary>The mean; an empty list gives not-a-number components.</summary>
    public static Vector3 Average(List<Vector3> list)
    {
        var sum = Vector3.Zero;
        foreach (var v in list) sum += v;
        return sum / list.Count;
    }

    /// <summary>The mean of f(element); an empty list gives not-a-number components.</summary>
    public static Vector3 Average<T>(List<T> list, Func<T, Vector3> f)
    {
        var sum = Vector3.Zero;
        foreach (var item in list) sum += f(item);
        return sum / list.Count;
    }

    public static float MaxElement(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    public static float MinElement(Vector3 v) => MathF.Min(v.X, MathF.Min(v.Y, v.Z));
}
