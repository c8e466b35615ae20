using System.Numerics;

namespace Engine;

/// <summary>One stored material property value: floats use X, colours are (r, g, b, a).</summary>
internal readonly record struct PropertyValue(ShaderPropertyType Type, Vector4 Vector, Texture? Texture);
