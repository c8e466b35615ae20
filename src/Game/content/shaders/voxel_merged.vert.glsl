#version 330
// A voxel body's attached parts in one draw, each placed by its own transform (see voxel_parts.glsl) and
// shaded with its own hit-point rate, looking exactly as the part drawn by itself with the voxel shader.
// Corners are shared between the faces of a part that meet there: nothing here belongs to one face.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 8) in vec4 vertexTexCoord3;
// The corner's place in the voxel grid (see voxel_surface.glsl).
layout(location = 9) in vec4 vertexTexCoord4;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
#include "voxel_parts.glsl"

out vec3 fragWorld;
flat out vec3 fragPalette;
out vec3 fragGrid;
flat out vec4 fragColor;
flat out float fragHitPointRate;

void main()
{
    int part = partIndex(vertexTexCoord3);
    // Matrix times vector, right to left: software GL runs this for every corner, and a product of two
    // matrices costs four times a matrix times a vector. The faces' normals come in the fragment stage.
    vec4 world = matModel * (partTransform(part) * vec4(vertexPosition, 1.0));
    fragWorld = world.xyz;
    // A face's colour and band come from the last corner of each triangle; the corners it shares carry other faces'.
    fragPalette = vec3(vertexTexCoord, vertexTexCoord4.w);
    fragGrid = vertexTexCoord4.xyz;
    fragColor = vec4(1.0);
    fragHitPointRate = partHitPointRate(part);
    gl_Position = matProjection * (matView * world);
}
