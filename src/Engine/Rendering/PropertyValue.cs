using System.Numerics;

namespace Engine;

/// <summary>One stored material property value: floats use X, colours are (r, g, b, a), vector arrays are in <see cref="Vectors"/>.</summary>
internal readonly record struct PropertyValue(ShaderPropertyType Type, Vector4 Vector, Texture? Texture, Vector4[]? Vectors = null);
