// Colour of a baked-animation character: the first texture coordinate's u names the body region
// (0 skin, 1 shirt, 2 trousers, 3 hair and shoes; beyond 1 the eyes), the palette ("_ColorPalette") picks one of four
// colours per region (component k selects region k's colour: 0.125, 0.375, 0.625 or 0.875), and
// "_CustomColor" tints the result. Lit like the engine's lit shader: one directional light, soft
// ambient, shadows. Shared by "baked_animation" and "baked_animation_flat" (FACE_NORMALS: each face's
// normal from the slopes of the world position, see baked_lit_vertex.glsl).
in vec3 fragWorld;
#ifndef FACE_NORMALS
in vec3 fragNormal;
#endif
in vec2 fragTexCoord;
flat in vec4 fragPalette;

uniform vec4 _CustomColor = vec4(1.0);

#include "lighting.glsl"
#include "face_normal.glsl"

out vec4 finalColor;

const vec3 PALETTE[16] = vec3[16](
    // skin
    vec3(1.00, 0.84, 0.70), vec3(0.95, 0.73, 0.56), vec3(0.78, 0.55, 0.38), vec3(0.52, 0.35, 0.24),
    // shirt
    vec3(0.97, 0.24, 0.30), vec3(0.16, 0.58, 1.00), vec3(0.40, 0.85, 0.22), vec3(1.00, 0.80, 0.10),
    // trousers
    vec3(0.22, 0.26, 0.62), vec3(0.62, 0.30, 0.86), vec3(0.05, 0.65, 0.62), vec3(1.00, 0.45, 0.68),
    // hair and shoes
    vec3(0.30, 0.17, 0.09), vec3(0.13, 0.13, 0.16), vec3(0.98, 0.78, 0.32), vec3(0.95, 0.95, 0.97));

const vec3 EYES = vec3(0.08, 0.08, 0.12);

void main()
{
    int region = int(floor(fragTexCoord.x * 4.0));
    vec3 albedo = EYES;
    if (region < 4)
    {
        int cell = clamp(int(floor(fragPalette[region] * 4.0)), 0, 3);
        albedo = PALETTE[region * 4 + cell];
    }
    vec4 base = vec4(albedo, 1.0) * _CustomColor;
#ifdef FACE_NORMALS
    vec3 n = faceNormal(fragWorld);
#else
    vec3 n = normalize(fragNormal);
#endif
    finalColor = vec4(base.rgb * lighting(n, shadowCoord(fragWorld, n)), base.a);
}
