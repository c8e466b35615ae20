#version 330
// The background gradient: a quad covering the screen at the far plane.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;

out vec2 fragTexCoord;

void main()
{
    fragTexCoord = vertexTexCoord;
    gl_Position = vec4(vertexPosition.xy * 2.0, 0.0, 1.0);
}
