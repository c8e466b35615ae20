using System.Reflection;
using Engine;

namespace Game.Tests.Support;

/// <summary>
/// The foundation tests' world: a fresh headless world stepped at 60 frames a second, plus stand-ins for
/// what the engine does on its own: delivering contact callbacks and feeding pointer samples.
/// </summary>
public sealed class FoundationWorld : HeadlessWorld
{
    public const float FrameTime = 1f / 60f;

    public FoundationWorld(int seed = 1) : base(seed, FrameTime)
    {
    }

    /// <summary>Sets the fixed-step clock directly, for timers measured against it.</summary>
    public void SetFixedTime(float t) => World.TimeState.FixedTime = t;

    /// <summary>Calls a behaviour's engine callback (OnTriggerEnter, OnCollisionExit, OnAnimatorIK, ...) as the engine would.</summary>
    public static void Send(Behaviour target, string callback, object argument)
    {
        var method = typeof(Behaviour).GetMethod(callback, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new ArgumentException("No engine callback named " + callback, nameof(callback));
        method.Invoke(target, new[] { argument });
    }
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
