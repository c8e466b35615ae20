namespace Utilities;

/// <summary>Easing curves of the fades: progress 0..1 in, eased progress out.</summary>
public enum Ease
{
    Linear,
    OutQuad,
    OutCubic,
    InOutQuad,
}
