namespace Engine;

/// <summary>Pixel layout of a <see cref="Texture2D"/>: four channels of 8-bit, 16-bit float or 32-bit float.</summary>
public enum TextureFormat { RGBA32, RGBAHalf, RGBAFloat }
