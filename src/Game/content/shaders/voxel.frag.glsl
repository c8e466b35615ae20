#version 330
// 1 intact, falling to 0 as the part loses its hit points.
uniform float _HitPointRate = 1.0;

#include "voxel_surface.glsl"

void main()
{
    shadeVoxel(_HitPointRate);
}
