#version 330
// Depth from the light, for the shadow map.
layout(location = 0) in vec3 vertexPosition;
layout(location = 12) in mat4 instanceTransform;

uniform mat4 matModel;
uniform mat4 matLight;

void main()
{
    gl_Position = matLight * matModel * instanceTransform * vec4(vertexPosition, 1.0);
}
