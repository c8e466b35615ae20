namespace Engine;

/// <summary>Horizontal placement of text around its anchor; lines are always centred vertically.</summary>
public enum TextAlignment { Left, Center, Right }
