#version 330
// Text from the signed-distance font atlas: vertex colour fills, uv2 is the outline colour, uv3.x how far out the outline reaches.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 8) in vec4 vertexTexCoord2;
layout(location = 9) in vec4 vertexTexCoord3;

uniform mat4 matView;
uniform mat4 matProjection;

out vec2 fragTexCoord;
out vec4 fragFill;
out vec4 fragOutline;
out float fragOutlineReach;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragFill = vertexColor;
    fragOutline = vertexTexCoord2;
    fragOutlineReach = vertexTexCoord3.x;
    gl_Position = matProjection * matView * vec4(vertexPosition, 1.0);
}
