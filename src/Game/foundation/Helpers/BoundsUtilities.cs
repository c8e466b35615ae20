using System.Numerics;
using Engine;

namespace Utilities;

public static class BoundsUtilities
{
    /// <summary>The smallest box holding both.</summary>
    public static Bounds MergeBounds(Bounds bounds1, Bounds bounds2) =>
        Bounds.FromMinMax(Vector3.Min(bounds1.Min, bounds2.Min), Vector3.Max(bounds1.Max, bounds2.Max));

    /// <summary>Pairwise merge folded from element 0; the array must not be empty.</summary>
    public static Bounds MergeBounds(Bounds[] array)
    {
        var merged = array[0];
        for (int i = 1; i < array.Length; i++) merged = MergeBounds(merged, array[i]);
        return merged;
    }

    /// <summary>Pairwise merge folded from element 0; the list must not be empty.</summary>
    public static Bounds MergeBounds(List<Bounds> list)
    {
        var merged = list[0];
        for (int i = 1; i < list.Count; i++) merged = MergeBounds(merged, list[i]);
        return merged;
    }

    public static Bounds Scale(Bounds b, Vector3 scale) => new(b.Center, b.Size * scale);
}
