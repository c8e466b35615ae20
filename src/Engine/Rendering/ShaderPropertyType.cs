namespace Engine;

/// <summary>
/// What a material property holds: a float (GLSL float or int), a vector or colour (vec2..vec4), a texture
/// (sampler2D), or an array of vec4 with a literal length (set per renderer through a property block).
/// </summary>
public enum ShaderPropertyType { Float, Vector, Texture, VectorArray }
