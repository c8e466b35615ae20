/*
 * Turns pointer positions into a number and draws it as a track, a fill and a knob. UIScene.Route
 * calls PointerDown and PointerDrag, which turn x into a fraction of ScreenRect; NormalizedValue
 * maps that onto the range, and the Value setter clamps, rounds, stores and notifies. Draw works
 * the fraction out again from the stored value.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A horizontal slider: pressing or dragging inside sets <see cref="Value"/> from the pointer's position
/// between <see cref="MinValue"/> (left) and <see cref="MaxValue"/> (right); changes raise <see cref="OnValueChanged"/>.
/// </summary>
public sealed class UISlider : UIElement
{
    private float _value;

    public CallbackList<float> OnValueChanged { get; } = new();

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool IsInteractable { get; set; } = true;

    public Color BackgroundColor { get; set; } = new(1f, 1f, 1f, 0.6f);
    public Color FillColor { get; set; } = new(0.15f, 0.55f, 0.95f);
    public Color HandleColor { get; set; } = Color.White;

    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            // Compared after clamping and rounding, so a drag within one whole-number step raises
            // nothing.
            if (v == _value) return;
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Where the value sits between the ends, 0..1.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * MathEx.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    private float Clamp(float v)
    {
        // The ends may be reversed: MinValue 10 and MaxValue 0 clamp to 0..10, while the left edge
        // still gives 10.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = MathEx.Clamp(v, lo, hi);
        // Halves round to the even neighbour: 2.5 gives 2, 3.5 gives 4.
        return WholeNumbers ? MathF.Round(v) : v;
    }

    internal override bool HandlesPointer => true;
    internal override bool Interactable => IsInteractable;

    internal override void PointerDown(Vector2 screenPoint) => SetFromPointer(screenPoint);
    internal override void PointerDrag(Vector2 screenPoint) => SetFromPointer(screenPoint);

    private void SetFromPointer(Vector2 p)
    {
        var rect = ScreenRect;
        if (rect.Width > 0f) NormalizedValue = (p.X - rect.X) / rect.Width;
    }

    internal override void Draw(UIQueue queue, Rect rect, float alpha, float pixelScale)
    {
        float trackHeight = rect.Height * 0.35f;
        var track = new Rect(rect.X, rect.Center.Y - trackHeight * 0.5f, rect.Width, trackHeight);
        queue.Add(new UIDraw { Kind = UIDrawKind.Rect, Rect = track, Color = BackgroundColor.WithAlpha(BackgroundColor.A * alpha), CornerRadius = trackHeight * 0.5f });
        // Clamped here because changing MinValue or MaxValue leaves the stored value as it was.
        float t = MathEx.Clamp01(NormalizedValue);
        queue.Add(new UIDraw { Kind = UIDrawKind.Rect, Rect = track with { Width = rect.Width * t }, Color = FillColor.WithAlpha(FillColor.A * alpha), CornerRadius = trackHeight * 0.5f });
        float handle = rect.Height;
        // Centred on the end of the fill, so at either extreme half the knob lies outside the
        // rectangle.
        var knob = new Rect(rect.X + rect.Width * t - handle * 0.5f, rect.Y, handle, handle);
        queue.Add(new UIDraw { Kind = UIDrawKind.Rect, Rect = knob, Color = HandleColor.WithAlpha(HandleColor.A * alpha), CornerRadius = handle * 0.5f });
    }
}
