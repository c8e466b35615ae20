#version 330
flat in float fragHitPointRate;
in vec4 fragGrid;

#include "voxel_surface.glsl"

// Where on its voxel face a point lies, 0..1 each way from the fractions of its grid position, each face's
// square turned as the voxel mesh lays out its uv1 (the cracks run the same way); gridNormal is the face's
// outward normal in the grid.
vec2 voxelFace(vec3 f, vec3 gridNormal)
{
    vec3 a = abs(gridNormal);
    if (a.x > a.y && a.x > a.z) return vec2(gridNormal.x > 0.0 ? f.z : 1.0 - f.z, f.y);
    if (a.z > a.y) return vec2(gridNormal.z > 0.0 ? 1.0 - f.x : f.x, f.y);
    return vec2(f.x, gridNormal.y > 0.0 ? f.z : 1.0 - f.z);
}

void main()
{
    vec3 gridNormal;
    vec3 n = faceNormal(fragWorld, fragGrid.xyz, gridNormal);
    shadeVoxel(n, voxelFace(fract(fragGrid.xyz), gridNormal), fragGrid.w < 0.5, fragHitPointRate);
}
