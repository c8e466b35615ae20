using System.Numerics;

namespace Engine;

/// <summary>
/// One material property a shader declares: a uniform whose name starts with an underscore. Its default
/// is the uniform's initialiser in the GLSL source (zero when it has none; textures default to white;
/// arrays are zero). <paramref name="ArrayLength"/> is the element count of a vec4 array, 0 otherwise.
/// </summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, string GlslType, Vector4 Default, int ArrayLength = 0);
