namespace Engine;

/// <summary>The pointer state of one world, polled once at the start of every frame.</summary>
public sealed class InputState
{
    private PointerSample _sample;

    public IInputSource? Source { get; set; }

    /// <summary>Whether a key went down this frame; null where there is no keyboard (headless).</summary>
    public Func<Key, bool>? KeyWentDown { get; set; }

    /// <summary>When true, the mouse button stands in for a touch (desktop runs); otherwise only touches count.</summary>
    public bool MouseAsTouch { get; set; } = true;

    public PointerSample Sample => _sample;

    internal void Poll(int frame)
    {
        bool wasHeld = _sample.MouseHeld;
        var pos = _sample.MousePosition;
        _sample = default;
        _sample.MousePosition = pos;
        if (Source is null) return;
        Source.Poll(frame, ref _sample);
        if (!wasHeld && _sample.MouseHeld && !_sample.MouseWentDown) _sample.MouseWentDown = true;
    }
}
