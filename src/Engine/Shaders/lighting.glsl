// The main light of the lit shaders: one directional light, a soft ambient and shadows from the light's
// shadow map. The vertex stage uses shadowCoord, the fragment stage lighting.
uniform vec3 lightDirection;
uniform vec4 lightColor;
uniform vec4 ambientColor;
uniform mat4 matLight;
uniform sampler2D shadowMap;
// x: strength (0 = no shadows), y: one shadow-map texel in uv, z: depth bias, w: normal offset in world units.
uniform vec4 shadowParams;
uniform float receiveShadows;

// Looking the shadow up slightly off the surface keeps lit faces free of self-shadowing stripes.
vec4 shadowCoord(vec3 world, vec3 normal)
{
    return matLight * vec4(world + normal * shadowParams.w, 1.0);
}

// 1 where the light reaches, falling towards 1 - strength in shadow; 3x3 taps soften the edge.
float shadowFactor(vec4 coord, float ndl)
{
    if (shadowParams.x <= 0.0 || receiveShadows < 0.5) return 1.0;
    vec3 p = coord.xyz / coord.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float bias = shadowParams.z * (1.0 + 3.0 * (1.0 - ndl));
    float lit = 0.0;
    for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++)
            lit += p.z - bias <= texture(shadowMap, p.xy + vec2(x, y) * shadowParams.y).r ? 1.0 : 0.0;
    return mix(1.0 - shadowParams.x, 1.0, lit / 9.0);
}

// The light falling on a surface with the unit normal n at the shadow-map coordinate coord.
vec3 lighting(vec3 n, vec4 coord)
{
    float ndl = max(dot(n, -lightDirection), 0.0);
    // A little sky light from above keeps faces turned away from the sun from going flat.
    vec3 ambient = ambientColor.rgb * (0.85 + 0.15 * n.y);
    return ambient + lightColor.rgb * ndl * shadowFactor(coord, ndl);
}
