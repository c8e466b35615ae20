namespace Engine;

/// <summary>What a material property holds: a float (GLSL float or int), a vector or colour (vec2..vec4), or a texture (sampler2D).</summary>
public enum ShaderPropertyType { Float, Vector, Texture }
