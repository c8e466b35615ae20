#version 330
in vec2 fragFace;
// 1 intact, falling to 0 as the part loses its hit points.
uniform float _HitPointRate = 1.0;

#include "voxel_surface.glsl"

void main()
{
    // uv1 runs 0..1 across each voxel face; textured faces are lifted to y 2..3, inner faces stay at 0..1.
    shadeVoxel(faceNormal(fragWorld), fract(fragFace), fragFace.y < 1.5, _HitPointRate);
}
