namespace Engine;

/// <summary>A line (or lines) of text in the shipped bold font, centred vertically in the element.</summary>
public sealed class UIText : UIElement
{
    public UIText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Em height in reference pixels.</summary>
    public float FontSize { get; set; } = 36f;

    public Color Color { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = new(0.08f, 0.09f, 0.14f);

    /// <summary>Outline thickness as a fraction of the em, up to 0.125 (0: none).</summary>
    public float OutlineWidth { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    internal override void Draw(UIQueue queue, Rect rect, float alpha, float pixelScale)
    {
        if (string.IsNullOrEmpty(Text)) return;
        queue.Add(new UIDraw
        {
            Kind = UIDrawKind.Text,
            Rect = rect,
            Text = Text,
            FontSize = FontSize * pixelScale,
            Color = Color.WithAlpha(Color.A * alpha),
            OutlineColor = OutlineColor.WithAlpha(OutlineColor.A * alpha),
            OutlineWidth = OutlineWidth,
            Alignment = Alignment,
        });
    }
}
