namespace Engine;

/// <summary>An element drawn as a coloured rectangle, or as a texture tinted by the colour.</summary>
public abstract class UIGraphic : UIElement
{
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }

    /// <summary>Corner radius in reference pixels for an untextured rectangle (0: square corners).</summary>
    protected float Radius { get; set; }

    internal override void Draw(UIQueue queue, Rect rect, float alpha, float pixelScale) =>
        queue.Add(new UIDraw
        {
            Kind = Texture is null ? UIDrawKind.Rect : UIDrawKind.Texture,
            Rect = rect,
            Color = DrawColor.WithAlpha(DrawColor.A * alpha),
            Texture = Texture,
            CornerRadius = Radius * pixelScale,
        });

    /// <summary>The colour used this frame (a pressed button darkens it).</summary>
    internal virtual Color DrawColor => Color;
}
