/*
 * Draws a square on/off box and flips it when the pointer is released inside it. PointerUp goes
 * through the IsOn setter, which stores the value and then calls the listeners; Draw reads the
 * stored value to decide whether to queue the check.
 */
using System.Numerics;

namespace Engine;

/// <summary>An on/off box: a click flips <see cref="IsOn"/> and raises <see cref="OnValueChanged"/>.</summary>
public sealed class UIToggle : UIElement
{
    private bool _isOn;

    public CallbackList<bool> OnValueChanged { get; } = new();

    public bool IsInteractable { get; set; } = true;
    public Color BackgroundColor { get; set; } = Color.White;
    public Color CheckColor { get; set; } = new(0.15f, 0.55f, 0.95f);

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Setting the current value raises nothing, so a listener that writes the same value
            // back does not loop.
            if (_isOn == value) return;
            _isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    internal override bool HandlesPointer => true;
    internal override bool Interactable => IsInteractable;

    internal override void PointerUp(Vector2 screenPoint, bool inside)
    {
        if (inside) IsOn = !IsOn;
    }

    internal override void Draw(UIQueue queue, Rect rect, float alpha, float pixelScale)
    {
        // The box is as wide as the shorter side, at the left edge: a 100 x 40 rect gives a 40 box
        // with a check of 40 - 2 * 8.8 = 22.4.
        float side = MathF.Min(rect.Width, rect.Height);
        var box = new Rect(rect.X, rect.Y + (rect.Height - side) * 0.5f, side, side);
        queue.Add(new UIDraw { Kind = UIDrawKind.Rect, Rect = box, Color = BackgroundColor.WithAlpha(BackgroundColor.A * alpha), CornerRadius = side * 0.2f });
        if (!_isOn) return;
        float inset = side * 0.22f;
        var check = new Rect(box.X + inset, box.Y + inset, side - 2 * inset, side - 2 * inset);
        queue.Add(new UIDraw { Kind = UIDrawKind.Rect, Rect = check, Color = CheckColor.WithAlpha(CheckColor.A * alpha), CornerRadius = check.Width * 0.2f });
    }
}
