#version 330
// Voxel parts and single voxels: palette colour through uv0 (or "_VoxelUV"), the corner's place in the voxel
// grid through uv3 (see voxel_surface.glsl); nothing belongs to one face, so faces may share corners.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 9) in vec4 vertexTexCoord4;
layout(location = 11) in vec4 instanceColor;
layout(location = 12) in mat4 instanceTransform;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
// A broken lump shrinks toward its centre (in its own space) just before it is hidden: 1 whole, 0 gone.
uniform float _Fade = 1.0;
uniform vec4 _FadeCenter;

out vec3 fragWorld;
flat out vec3 fragPalette;
out vec3 fragGrid;
flat out vec4 fragColor;

void main()
{
    vec3 local = _FadeCenter.xyz + (vertexPosition - _FadeCenter.xyz) * _Fade;
    // Matrix times vector, right to left (see voxel_merged.vert.glsl); the normal comes in the fragment stage.
    vec4 world = matModel * (instanceTransform * vec4(local, 1.0));
    fragWorld = world.xyz;
    // A face's colour and band come from the last corner of each triangle; the corners it shares carry other faces'.
    fragPalette = vec3(vertexTexCoord, vertexTexCoord4.w);
    fragGrid = vertexTexCoord4.xyz;
    fragColor = instanceColor;
    gl_Position = matProjection * (matView * world);
}
