#version 330
// The background gradient: a quad covering the screen on the far plane (depth 1), behind everything drawn.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;

out vec2 fragTexCoord;

void main()
{
    fragTexCoord = vertexTexCoord;
    gl_Position = vec4(vertexPosition.xy * 2.0, 1.0, 1.0);
}
