/*
 * Feeds scripted mouse input, one queued step per poll. Press, Drag and Release append steps and
 * return the same object for chaining; Poll takes the oldest one and works out the down and up
 * edges against the held state kept from the step before.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>Mouse input for tests: queue presses, drags and releases; each queued step is one frame.</summary>
internal sealed class PointerScript : IInputSource
{
    private readonly Queue<(Vector2 Position, bool Held)> _steps = new();
    private bool _held;

    public PointerScript Press(float x, float y) => Step(x, y, true);
    public PointerScript Drag(float x, float y) => Step(x, y, true);
    public PointerScript Release(float x, float y) => Step(x, y, false);

    private PointerScript Step(float x, float y, bool held)
    {
        _steps.Enqueue((new Vector2(x, y), held));
        return this;
    }

    public void Poll(int frame, ref PointerSample sample)
    {
        if (!_steps.TryDequeue(out var step))
        {
            // With the queue empty the button stays as the last step left it; position and edge
            // flags keep what the caller passed in.
            sample.MouseHeld = _held;
            return;
        }
        sample.MousePosition = step.Position;
        sample.MouseHeld = step.Held;
        // Press then Drag reports down only on the first step, because _held is updated after both
        // edges are computed.
        sample.MouseWentDown = step.Held && !_held;
        sample.MouseWentUp = !step.Held && _held;
        _held = step.Held;
    }
}
