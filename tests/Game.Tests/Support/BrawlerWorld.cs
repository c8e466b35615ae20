using System.Numerics;
using Engine;

namespace Game.Tests.Support;

/// <summary>A fresh headless world for the brawler tests: a seed, an empty log capture, frames at a fixed time.</summary>
public sealed class BrawlerWorld : IDisposable
{
    public const float FrameTime = 0.02f;

    public World World { get; }

    public BrawlerWorld(int seed = 1)
    {
        Log.ConsoleEnabled = false;
        Log.CaptureEnabled = true;
        Log.ClearCapture();
        World = new World(seed);
    }

    /// <summary>Steps <paramref name="n"/> frames of one fixed step each.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(FrameTime);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    public List<string> Lines(string prefix) =>
        Log.Captured.Select(e => e.Message).Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void AssertNoErrors()
    {
        var bad = Log.Captured.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message).ToList();
        Xunit.Assert.True(bad.Count == 0, "Unexpected error lines:\n" + string.Join("\n", bad));
    }

    public static GameObject Child(string name, GameObject parent, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Vector and rotation comparisons within a tolerance.</summary>
public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Xunit.Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.1f) =>
        Xunit.Assert.True(MathEx.Angle(expected, actual) <= toleranceDegrees,
            $"expected {expected}, got {actual} ({MathEx.Angle(expected, actual)} degrees apart)");
}
