#version 330
// A face decal on a head block: the expression texture over the block's front.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 12) in mat4 instanceTransform;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
#include "normals.glsl"

out vec3 fragNormal;
out vec2 fragTexCoord;

void main()
{
    mat4 model = matModel * instanceTransform;
    fragNormal = worldNormal(model, vertexNormal);
    fragTexCoord = vertexTexCoord;
    gl_Position = matProjection * matView * model * vec4(vertexPosition, 1.0);
}
