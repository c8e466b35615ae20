/*
 * Tags each UIDraw; UIGraphic picks Texture when textured, otherwise Rect.
 */
namespace Engine;

public enum UIDrawKind { Rect, Texture, Text }
