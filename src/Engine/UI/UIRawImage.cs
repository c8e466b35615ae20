namespace Engine;

/// <summary>A texture (for example a render texture) stretched over the element, tinted by its colour; white without one.</summary>
public sealed class UIRawImage : UIGraphic;
