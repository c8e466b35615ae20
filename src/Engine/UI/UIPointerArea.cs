using System.Numerics;

namespace Engine;

/// <summary>
/// An invisible element that takes every press in its rectangle and reports it: where it went down, each
/// point it is dragged to, and where it is let go. Stretched over the screen it is a full-screen pointer
/// receiver that also keeps presses from the elements and the game beneath it.
/// </summary>
public sealed class UIPointerArea : UIElement
{
    public CallbackList<Vector2> OnDown { get; } = new();
    public CallbackList<Vector2> OnDrag { get; } = new();
    public CallbackList<Vector2> OnUp { get; } = new();

    /// <summary>Whether a press is held on this area now.</summary>
    public bool IsHeld { get; private set; }

    internal override bool HandlesPointer => true;

    internal override void PointerDown(Vector2 screenPoint)
    {
        IsHeld = true;
        OnDown.Invoke(screenPoint);
    }

    internal override void PointerDrag(Vector2 screenPoint) => OnDrag.Invoke(screenPoint);

    internal override void PointerUp(Vector2 screenPoint, bool inside)
    {
        IsHeld = false;
        OnUp.Invoke(screenPoint);
    }

    protected internal override void OnDisable()
    {
        IsHeld = false;
        base.OnDisable();
    }

    internal override void Draw(UIQueue queue, Rect rect, float alpha, float pixelScale) { }
}
