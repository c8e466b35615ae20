namespace Engine;

/// <summary>Channel layout of a <see cref="RenderTexture"/>: RGBA of 8-bit, 16-bit float or 32-bit float.</summary>
public enum RenderTextureFormat { ARGB32, ARGBHalf, ARGBFloat }
