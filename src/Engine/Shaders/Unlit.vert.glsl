#version 330
// Unlit: vertex colour x instance colour x "_Color" x "_MainTex", no light (particles, trails, lines, flat UI-like surfaces).
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 3) in vec4 vertexColor;
layout(location = 11) in vec4 instanceColor;
layout(location = 12) in mat4 instanceTransform;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor * instanceColor;
    gl_Position = matProjection * matView * matModel * instanceTransform * vec4(vertexPosition, 1.0);
}
