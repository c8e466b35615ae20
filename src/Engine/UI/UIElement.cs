using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of the screen-space UI, drawn after the 3D pass in hierarchy order (later on top).
/// Layout is in reference pixels of a 540 x 960 screen, scaled to the window by the smaller of the two
/// ratios: the anchors pick points of the parent element's rectangle (or the screen's) as fractions 0..1,
/// <see cref="Size"/> is added to the span between them, and the <see cref="Pivot"/> point of the element
/// sits <see cref="Position"/> away from the anchors' pivot point. The object's local scale scales the
/// element and its children about the pivot. Disabling the element hides it (not its children); a
/// <see cref="CanvasGroup"/> above fades it. The transform's position is not used.
/// </summary>
public abstract class UIElement : Behaviour
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Reference pixels added to the anchors' span (the whole size when both anchors coincide).</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Reference pixels from the anchors' pivot point to this element's pivot.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Whether pointer raycasts can hit this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Both anchors at one point of the parent (the usual case).</summary>
    public Vector2 Anchor
    {
        get => AnchorMin;
        set { AnchorMin = value; AnchorMax = value; }
    }

    /// <summary>
    /// A new element on its own object: a child of <paramref name="parent"/>, or a scene root without one,
    /// with both anchors at <paramref name="anchor"/>.
    /// </summary>
    public static T Create<T>(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null) where T : UIElement, new()
    {
        var go = parent is null ? new GameObject(name) : GameObject.CreateChild(name, parent);
        var element = go.AddComponent<T>();
        element.Anchor = anchor;
        element.Position = position;
        element.Size = size;
        return element;
    }

    /// <summary>Anchors spanning the whole parent, no extra size, centred: the element fills its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Size = Vector2.Zero;
        Position = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);
    }

    /// <summary>Pixels of the window per reference pixel.</summary>
    public static float ScaleFactor(int screenWidth, int screenHeight) =>
        MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);

    /// <summary>The element's rectangle on the current world's screen, with every scale applied.</summary>
    public Rect ScreenRect
    {
        get
        {
            var screen = (GameObject.World ?? World.Current).Screen;
            return ComputeScreenRect(screen.Width, screen.Height, out _);
        }
    }

    /// <summary>Nearest UI element on an ancestor object.</summary>
    internal UIElement? ParentElement
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<UIElement>() is { } e) return e;
            return null;
        }
    }

    /// <summary>Rectangle before any scale, and the point scales act about.</summary>
    private Rect LayoutRect(int w, int h, out Vector2 pivotPoint)
    {
        float s = ScaleFactor(w, h);
        var parent = ParentElement is { } p ? p.LayoutRect(w, h, out _) : new Rect(0, 0, w, h);
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + Size * s;
        pivotPoint = aMin + (aMax - aMin) * Pivot + Position * s;
        var min = pivotPoint - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The final rectangle in window pixels; <paramref name="scale"/> is the product of the scales applied (for text sizes).</summary>
    internal Rect ComputeScreenRect(int w, int h, out float scale)
    {
        var rect = LayoutRect(w, h, out var pivot);
        var min = rect.Min;
        var max = rect.Max;
        scale = 1f;
        // Each element's scale acts about its own pivot, from this one outwards.
        for (UIElement? e = this; e is not null;)
        {
            var k = new Vector2(e.Transform.LocalScale.X, e.Transform.LocalScale.Y);
            min = pivot + (min - pivot) * k;
            max = pivot + (max - pivot) * k;
            scale *= MathF.Abs(k.Y);
            e = e.ParentElement;
            e?.LayoutRect(w, h, out pivot);
        }
        return Rect.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max));
    }

    /// <summary>Adds this element's primitives; <paramref name="pixelScale"/> converts reference pixels to window pixels including every scale.</summary>
    internal abstract void Draw(UIQueue queue, Rect rect, float alpha, float pixelScale);

    /// <summary>Buttons, sliders and toggles take pointer presses; other elements only block them.</summary>
    internal virtual bool HandlesPointer => false;

    /// <summary>Whether this element itself accepts input now (its groups are checked by the event system).</summary>
    internal virtual bool Interactable => true;

    internal virtual void PointerDown(Vector2 screenPoint) { }
    internal virtual void PointerDrag(Vector2 screenPoint) { }
    internal virtual void PointerUp(Vector2 screenPoint, bool inside) { }

    protected internal override void OnEnable() => GameObject.World!.UI.Add(this);

    protected internal override void OnDisable() => GameObject.World!.UI.Remove(this);
}
