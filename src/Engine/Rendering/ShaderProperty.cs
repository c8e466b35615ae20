using System.Numerics;

namespace Engine;

/// <summary>
/// One material property a shader declares: a uniform whose name starts with an underscore. Its default
/// is the uniform's initialiser in the GLSL source (zero when it has none; textures default to white).
/// </summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, string GlslType, Vector4 Default);
