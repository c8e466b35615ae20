#version 330
// Baked vertex animation, lit (see baked_skinning.glsl). The colour palette comes from "_ColorPalette", or
// per figure from the instance colour when an instanced draw gives each figure its own clip.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 11) in vec4 instanceColor;
layout(location = 12) in mat4 instanceTransform;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform vec4 _ColorPalette = vec4(0.125);
#include "baked_skinning.glsl"

out vec3 fragWorld;
out vec2 fragTexCoord;
flat out vec4 fragPalette;

void main()
{
    vec4 r0, r1, r2;
    blendedRows(bakedFrame(), r0, r1, r2);
    // Matrix times vector, right to left: software GL runs this for every corner, and a product of two
    // matrices costs four times a matrix times a vector. The faces' normals come in the fragment stage.
    vec4 world = matModel * (instanceTransform * vec4(skinPoint(r0, r1, r2, vertexPosition), 1.0));
    fragWorld = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragPalette = ownClip() ? instanceColor : _ColorPalette;
    gl_Position = matProjection * (matView * world);
}
