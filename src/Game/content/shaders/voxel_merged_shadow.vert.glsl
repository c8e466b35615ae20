#version 330
// The shadow-map pass of merged voxel bodies: parts placed as in the lit pass, so one that has left the
// merged draw casts nothing here (it casts its own shadow).
layout(location = 0) in vec3 vertexPosition;
layout(location = 8) in vec4 vertexTexCoord3;

uniform mat4 matModel;
uniform mat4 matLight;
#include "voxel_parts.glsl"

void main()
{
    gl_Position = matLight * (matModel * (partTransform(partIndex(vertexTexCoord3)) * vec4(vertexPosition, 1.0)));
}
