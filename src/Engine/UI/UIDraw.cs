namespace Engine;

/// <summary>One screen-space primitive of the UI pass, in window pixels (origin bottom left, y up).</summary>
public readonly struct UIDraw
{
    public UIDrawKind Kind { get; init; }
    public Rect Rect { get; init; }

    /// <summary>Fill or tint, with the canvas groups' alpha already applied.</summary>
    public Color Color { get; init; }
    public Texture? Texture { get; init; }

    /// <summary>Corner radius in pixels for rounded rectangles (0: square corners).</summary>
    public float CornerRadius { get; init; }

    public string? Text { get; init; }

    /// <summary>Em height of the text in pixels.</summary>
    public float FontSize { get; init; }
    public Color OutlineColor { get; init; }

    /// <summary>Outline thickness as a fraction of the em.</summary>
    public float OutlineWidth { get; init; }
    public TextAlignment Alignment { get; init; }
}
