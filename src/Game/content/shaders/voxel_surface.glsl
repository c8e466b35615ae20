// The voxel surface, shared by single parts and merged bodies: palette colour through uv0 (or "_VoxelUV"),
// the inside colour on cut faces, and the damage look. Where on its voxel face a fragment lies comes from
// its place in the voxel grid (uv3: voxel corners on whole numbers), so the faces that meet at a corner can
// share it; the face's palette coordinate and band (uv3.w: 1 on textured faces, 0 on cut ones) are flat.
in vec3 fragWorld;
flat in vec3 fragPalette;
in vec3 fragGrid;
// A figure-wide tint (the instance colour), the same at every corner.
flat in vec4 fragColor;

// The palette: one texel per colour index along x.
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
// A single voxel's palette coordinate; zero means "use the mesh's uv0".
uniform vec4 _VoxelUV = vec4(0.0);
// Faces cut through the model (against another part) show the inside colour.
uniform vec4 _InnerColor = vec4(0.42, 0.36, 0.33, 1.0);
uniform vec4 _DamageColor = vec4(0.35, 0.08, 0.05, 1.0);

#include "lighting.glsl"
#include "face_normal.glsl"

out vec4 finalColor;

// Where on its voxel face a point lies, 0..1 each way from the fractions of its grid position, each face's
// square turned as the voxel mesh lays out its uv1 (so the cracks run as they always have); gridNormal is
// the face's outward normal in the grid.
vec2 voxelFace(vec3 f, vec3 gridNormal)
{
    vec3 a = abs(gridNormal);
    if (a.x > a.y && a.x > a.z) return vec2(gridNormal.x > 0.0 ? f.z : 1.0 - f.z, f.y);
    if (a.z > a.y) return vec2(gridNormal.z > 0.0 ? 1.0 - f.x : f.x, f.y);
    return vec2(f.x, gridNormal.y > 0.0 ? f.z : 1.0 - f.z);
}

// hitPointRate: 1 intact, falling to 0 as the part loses its hit points.
void shadeVoxel(float hitPointRate)
{
    vec3 gridNormal;
    vec3 n = faceNormal(fragWorld, fragGrid, gridNormal);
    vec2 face = voxelFace(fract(fragGrid), gridNormal);
    bool single = _VoxelUV.x + _VoxelUV.y > 0.0;
    bool inner = !single && fragPalette.z < 0.5;
    vec4 base = inner ? _InnerColor : texture(_MainTex, single ? _VoxelUV.xy : fragPalette.xy);
    base *= _Color * fragColor;

    // A soft darker rim on every voxel face keeps the cubes readable as cubes.
    float edge = min(min(face.x, 1.0 - face.x), min(face.y, 1.0 - face.y));
    base.rgb *= mix(0.82, 1.0, smoothstep(0.0, 0.12, edge));

    // Damage: the colour darkens toward a scorched tone and cracks open across the faces.
    float damage = clamp(1.0 - hitPointRate, 0.0, 1.0);
    float crack = min(abs(face.x - face.y * 0.7 - 0.15), abs(face.x * 0.6 + face.y - 0.8));
    float cracked = damage * (1.0 - smoothstep(0.02, 0.02 + 0.08 * damage, crack));
    base.rgb = mix(base.rgb, _DamageColor.rgb, clamp(damage * 0.45 + cracked * 0.8, 0.0, 0.9));

    finalColor = vec4(base.rgb * lighting(n, shadowCoord(fragWorld, n)), base.a);
}
