using Engine;

namespace Game.Tests.Support;

/// <summary>
/// A fresh headless world with a seed and an empty log capture for the presentation tests. Frames default
/// to one fixed step each (0.02 s), so "steps" and "frames" line up unless a test says otherwise.
/// </summary>
public sealed class PresentationWorld : IDisposable
{
    public const float StepTime = 0.02f;

    public World World { get; }

    public PresentationWorld(int seed = 1)
    {
        Log.ConsoleEnabled = false;
        Log.CaptureEnabled = true;
        Log.ClearCapture();
        World = new World(seed);
    }

    public void Frames(int n, float dt = StepTime)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    /// <summary>
    /// An object whose component <typeparamref name="T"/> is configured before it wakes, as a template
    /// would have it.
    /// </summary>
    public static T Build<T>(string name, Action<T>? configure = null, Transform? parent = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        var c = go.AddComponent<T>();
        configure?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    public static Transform Point(string name, System.Numerics.Vector3 position)
    {
        var t = new GameObject(name).Transform;
        t.Position = position;
        return t;
    }

    public void AssertNoErrors()
    {
        var bad = Log.Captured.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message).ToList();
        Xunit.Assert.True(bad.Count == 0, "Unexpected error lines:\n" + string.Join("\n", bad));
    }

    public void Dispose()
    {
        World.Dispose();
    }
}
