using System.Numerics;
using Engine;

namespace Game.Tests.Support;

/// <summary>
/// What each area's test world starts from: a fresh headless world with a seed and an empty log capture,
/// stepped at the frame time the area chose. The area worlds add their own set-up and helpers.
/// </summary>
public abstract class HeadlessWorld : IDisposable
{
    private readonly float _frameTime;

    public World World { get; protected set; }

    protected HeadlessWorld(int seed, float frameTime)
    {
        _frameTime = frameTime;
        Log.ConsoleEnabled = false;
        Log.CaptureEnabled = true;
        Log.ClearCapture();
        World = new World(seed);
    }

    public void Frames(int n) => Frames(n, _frameTime);

    public void Frames(int n, float dt)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    public void Seconds(float seconds) => Seconds(seconds, _frameTime);

    public void Seconds(float seconds, float dt) => Frames((int)MathF.Round(seconds / dt), dt);

    /// <summary>A solid slab <paramref name="size"/> wide and one unit thick whose top is at <paramref name="top"/>.</summary>
    public static GameObject Ground(float size, float top = 0f)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public void AssertNoErrors()
    {
        var bad = Log.Captured.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message).ToList();
        Xunit.Assert.True(bad.Count == 0, "Unexpected error lines:\n" + string.Join("\n", bad));
    }

    public virtual void Dispose() => World.Dispose();
}
