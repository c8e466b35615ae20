using System.Numerics;

namespace Engine;

/// <summary>
/// An image that raises <see cref="OnClick"/> when a pointer presses inside it and is released still
/// inside it. It darkens while held.
/// </summary>
public sealed class UIButton : UIImage
{
    private bool _held;

    public CallbackList OnClick { get; } = new();

    public bool IsInteractable { get; set; } = true;

    internal override bool HandlesPointer => true;
    internal override bool Interactable => IsInteractable;
    internal override Color DrawColor => _held ? new Color(Color.R * 0.8f, Color.G * 0.8f, Color.B * 0.8f, Color.A) : Color;

    internal override void PointerDown(Vector2 screenPoint) => _held = true;

    internal override void PointerUp(Vector2 screenPoint, bool inside)
    {
        _held = false;
        if (inside) OnClick.Invoke();
    }

    protected internal override void OnDisable()
    {
        _held = false;
        base.OnDisable();
    }
}
