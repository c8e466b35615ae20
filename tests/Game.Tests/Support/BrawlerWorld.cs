/*
 * Gives brawler tests a world stepped at 0.02 s, with helpers to filter captured log lines and
 * attach child objects, plus tolerance-based assertions in Near. Lines matches prefixes by exact
 * case and keeps the capture order.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Support;

/// <summary>The brawler tests' world: a fresh headless world whose frames are one fixed step each.</summary>
public sealed class BrawlerWorld : HeadlessWorld
{
    public const float FrameTime = 0.02f;

    public BrawlerWorld(int seed = 1) : base(seed, FrameTime)
    {
    }

    public List<string> Lines(string prefix) =>
        Log.Captured.Select(e => e.Message).Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public static GameObject Child(string name, GameObject parent, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}

/// <summary>Vector and rotation comparisons within a tolerance.</summary>
public static class Near
{
    /// <summary>
    /// Limits the straight-line distance, not each component: an offset of (0.0008, 0.0008, 0) is
    /// about 0.00113 long and fails the default 0.001. A NaN distance fails too, since the
    /// comparison is then false.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Xunit.Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.1f) =>
        Xunit.Assert.True(MathEx.Angle(expected, actual) <= toleranceDegrees,
            $"expected {expected}, got {actual} ({MathEx.Angle(expected, actual)} degrees apart)");
}
