#version 330
// Baked vertex animation, lit (see baked_skinning.glsl). The colour palette comes from "_ColorPalette", or
// per figure from the instance colour when an instanced draw gives each figure its own clip.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 11) in vec4 instanceColor;
layout(location = 12) in mat4 instanceTransform;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform vec4 _ColorPalette = vec4(0.125);
#include "lighting.glsl"
#include "baked_skinning.glsl"
#include "normals.glsl"

out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragShadowCoord;
flat out vec4 fragPalette;

void main()
{
    vec4 r0, r1, r2;
    blendedRows(bakedFrame(), r0, r1, r2);
    vec3 skinned = skinPoint(r0, r1, r2, vertexPosition);
    vec3 skinnedNormal = vec3(dot(r0.xyz, vertexNormal), dot(r1.xyz, vertexNormal), dot(r2.xyz, vertexNormal));

    mat4 model = matModel * instanceTransform;
    vec4 world = model * vec4(skinned, 1.0);
    fragNormal = worldNormal(model, skinnedNormal);
    fragTexCoord = vertexTexCoord;
    fragShadowCoord = shadowCoord(world.xyz, fragNormal);
    fragPalette = ownClip() ? instanceColor : _ColorPalette;
    gl_Position = matProjection * matView * world;
}
