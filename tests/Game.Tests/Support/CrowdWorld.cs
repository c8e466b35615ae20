using Engine;

namespace Game.Tests.Support;

/// <summary>A fresh headless world with a seed and an empty log capture for the crowd and baked-animation tests.</summary>
public sealed class CrowdWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public World World { get; }

    public CrowdWorld(int seed = 1)
    {
        Log.ConsoleEnabled = false;
        Log.CaptureEnabled = true;
        Log.ClearCapture();
        World = new World(seed);
    }

    public void Frames(int n, float dt = FrameTime)
    {
        for (int i = 0; i < n; i++) World.Step(dt);
    }

    public void Seconds(float seconds, float dt = FrameTime) => Frames((int)MathF.Round(seconds / dt), dt);

    public void AssertNoErrors()
    {
        var bad = Log.Captured.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message).ToList();
        Xunit.Assert.True(bad.Count == 0, "Unexpected error lines:\n" + string.Join("\n", bad));
    }

    public void Dispose() => World.Dispose();
}
