using System.Reflection;
using Engine;

namespace Game.Tests.Support;

/// <summary>
/// A fresh headless world with a seed and an empty log capture for the foundation tests, plus stand-ins for
/// what the engine does on its own: delivering contact callbacks and feeding pointer samples.
/// </summary>
public sealed class FoundationWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public World World { get; }

    public FoundationWorld(int seed = 1)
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

    /// <summary>Sets the fixed-step clock directly, for timers measured against it.</summary>
    public void SetFixedTime(float t) => World.TimeState.FixedTime = t;

    public void AssertNoErrors()
    {
        var bad = Log.Captured.Where(e => e.Level is LogLevel.Error or LogLevel.Exception).Select(e => e.Message).ToList();
        Xunit.Assert.True(bad.Count == 0, "Unexpected error lines:\n" + string.Join("\n", bad));
    }

    /// <summary>Calls a behaviour's engine callback (OnTriggerEnter, OnCollisionExit, OnAnimatorIK, ...) as the engine would.</summary>
    public static void Send(Behaviour target, string callback, object argument)
    {
        var method = typeof(Behaviour).GetMethod(callback, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new ArgumentException("No engine callback named " + callback, nameof(callback));
        method.Invoke(target, new[] { argument });
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Feeds one pointer sample per frame from a queue; an empty queue means nothing is touched.</summary>
public sealed class ScriptedPointer : IInputSource
{
    private readonly Queue<PointerSample> _samples = new();

    public void Touches(params Touch[] touches) =>
        _samples.Enqueue(new PointerSample { Touches = touches, TouchCount = touches.Length });

    public void Nothing() => _samples.Enqueue(default);

    public void Mouse(float x, float y, bool held, bool wentDown = false, bool wentUp = false) =>
        _samples.Enqueue(new PointerSample
        {
            MousePosition = new(x, y), MouseHeld = held, MouseWentDown = wentDown, MouseWentUp = wentUp,
        });

    public void Poll(int frame, ref PointerSample sample)
    {
        if (_samples.TryDequeue(out var next)) sample = next;
    }
}
