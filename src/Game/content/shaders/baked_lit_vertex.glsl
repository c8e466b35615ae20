// Baked vertex animation, lit (see baked_skinning.glsl), shared by "baked_animation" and
// "baked_animation_flat". The colour palette comes from "_ColorPalette", or per figure from the instance
// colour when an instanced draw gives each figure its own clip. With FACE_NORMALS defined the figure is
// flat-shaded and its mesh shares corners between faces: the fragment stage finds each face's normal
// itself, and no normal goes from corner to fragment (software GL sets up every output of every triangle).
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
#ifndef FACE_NORMALS
layout(location = 2) in vec3 vertexNormal;
#endif
layout(location = 11) in vec4 instanceColor;
layout(location = 12) in mat4 instanceTransform;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform vec4 _ColorPalette = vec4(0.125);
#include "baked_skinning.glsl"
#ifndef FACE_NORMALS
#include "normals.glsl"
#endif

out vec3 fragWorld;
#ifndef FACE_NORMALS
out vec3 fragNormal;
#endif
out vec2 fragTexCoord;
flat out vec4 fragPalette;

void main()
{
    vec4 r0, r1, r2;
    blendedRows(bakedFrame(), r0, r1, r2);
    // Matrix times vector, right to left: software GL runs this for every corner, and a product of two
    // matrices costs four times a matrix times a vector.
    vec4 world = matModel * (instanceTransform * vec4(skinPoint(r0, r1, r2, vertexPosition), 1.0));
    fragWorld = world.xyz;
#ifndef FACE_NORMALS
    vec3 skinned = vec3(dot(r0.xyz, vertexNormal), dot(r1.xyz, vertexNormal), dot(r2.xyz, vertexNormal));
    fragNormal = worldNormal(matModel * instanceTransform, skinned);
#endif
    fragTexCoord = vertexTexCoord;
    fragPalette = ownClip() ? instanceColor : _ColorPalette;
    gl_Position = matProjection * (matView * world);
}
