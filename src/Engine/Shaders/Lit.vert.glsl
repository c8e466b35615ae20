#version 330
// Lit: one directional light, soft ambient, shadows; colour = vertex colour x instance colour x "_Color" x "_BaseColor" x "_MainTex".
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
layout(location = 11) in vec4 instanceColor;
layout(location = 12) in mat4 instanceTransform;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
#include "lighting.glsl"
#include "normals.glsl"

out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec4 fragShadowCoord;

void main()
{
    mat4 model = matModel * instanceTransform;
    vec4 world = model * vec4(vertexPosition, 1.0);
    fragNormal = worldNormal(model, vertexNormal);
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor * instanceColor;
    fragShadowCoord = shadowCoord(world.xyz, fragNormal);
    gl_Position = matProjection * matView * world;
}
