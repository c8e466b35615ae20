using System.Numerics;
using Engine;
using Game;
using Utilities;

namespace Game.Tests.Support;

/// <summary>
/// A fresh headless world for the enemy tests: a seed, an empty log capture, a registered physics root
/// and, when asked, a solid ground slab whose top is at y = 0. Stepped at the fixed-step time.
/// </summary>
public sealed class EnemyWorld : IDisposable
{
    public const float FrameTime = 0.02f;

    public World World { get; }
    public PhysicsRoot PhysicsRoot { get; }

    public EnemyWorld(int seed = 1, bool ground = true)
    {
        Log.ConsoleEnabled = false;
        Log.CaptureEnabled = true;
        Log.ClearCapture();
        World = new World(seed);
        var services = new GameObject("Services").AddComponent<ServiceLocator>();
        PhysicsRoot = new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>();
        services.Register<PhysicsRoot>(PhysicsRoot, allowOverride: true);
        if (!ground) return;
        var slab = new GameObject("Ground").AddComponent<BoxCollider>();
        slab.Center = new Vector3(0f, -0.5f, 0f);
        slab.Size = new Vector3(40f, 1f, 40f);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) World.Step(FrameTime);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    public static List<string> Lines(string prefix) =>
        Log.Captured.Select(e => e.Message).Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void AssertNoErrors()
    {
        var bad = Log.Captured.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message).ToList();
        Xunit.Assert.True(bad.Count == 0, "Unexpected error lines:\n" + string.Join("\n", bad));
    }

    public void Dispose() => World.Dispose();
}
