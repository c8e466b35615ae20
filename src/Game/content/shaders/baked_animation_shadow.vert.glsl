#version 330
// The shadow-map pass of the baked figures: the same skinning as the lit pass, so shadows move with them.
layout(location = 0) in vec3 vertexPosition;
layout(location = 12) in mat4 instanceTransform;

uniform mat4 matModel;
uniform mat4 matLight;
#include "baked_skinning.glsl"

void main()
{
    vec4 r0, r1, r2;
    blendedRows(bakedFrame(), r0, r1, r2);
    gl_Position = matLight * (matModel * (instanceTransform * vec4(skinPoint(r0, r1, r2, vertexPosition), 1.0)));
}
