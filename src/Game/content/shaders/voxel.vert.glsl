#version 330
// Voxel parts and single voxels: palette colour through uv0 (or "_VoxelUV"), face band and face square through uv1.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 5) in vec2 vertexTexCoord2;
layout(location = 11) in vec4 instanceColor;
layout(location = 12) in mat4 instanceTransform;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
// A broken lump shrinks toward its centre (in its own space) just before it is hidden: 1 whole, 0 gone.
uniform float _Fade = 1.0;
uniform vec4 _FadeCenter;
#include "lighting.glsl"
#include "normals.glsl"

out vec3 fragNormal;
out vec2 fragTexCoord;
out vec2 fragFace;
out vec4 fragColor;
out vec4 fragShadowCoord;

void main()
{
    mat4 model = matModel * instanceTransform;
    vec3 local = _FadeCenter.xyz + (vertexPosition - _FadeCenter.xyz) * _Fade;
    vec4 world = model * vec4(local, 1.0);
    fragNormal = worldNormal(model, vertexNormal);
    fragTexCoord = vertexTexCoord;
    fragFace = vertexTexCoord2;
    fragColor = instanceColor;
    fragShadowCoord = shadowCoord(world.xyz, fragNormal);
    gl_Position = matProjection * matView * world;
}
