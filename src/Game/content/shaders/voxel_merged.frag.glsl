#version 330
flat in float fragHitPointRate;

#include "voxel_surface.glsl"

void main()
{
    shadeVoxel(fragHitPointRate);
}
