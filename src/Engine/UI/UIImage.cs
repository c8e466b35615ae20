namespace Engine;

/// <summary>A coloured rectangle, optionally with rounded corners or a texture.</summary>
public class UIImage : UIGraphic
{
    /// <summary>Rounded corners of this radius in reference pixels (0: square; half the height: a pill or circle).</summary>
    public float CornerRadius
    {
        get => Radius;
        set => Radius = MathF.Max(0f, value);
    }
}
