#version 330
// Baked vertex animation: skins each vertex with two bones whose matrices for the current frame are read
// from the baked bones texture. Texel 3 * (frame * _BoneCount + bone) + row holds one matrix row
// (translation in w), counted row by row from the texture's first texel. The playing animation repeats
// inside its range [initial frame, initial frame + frames); frames are not interpolated, since on
// software GL every texel fetch of the vertex stage counts.
layout(location = 0) in vec3 vertexPosition;
layout(location = 1) in vec2 vertexTexCoord;
layout(location = 2) in vec3 vertexNormal;
layout(location = 9) in vec4 vertexTexCoord3; // first bone, its weight, second bone, its weight
layout(location = 12) in mat4 instanceTransform;

uniform mat4 matModel;
uniform mat4 matView;
uniform mat4 matProjection;
uniform vec4 _Time;
#include "lighting.glsl"

uniform sampler2D _BakedBonesMap;
uniform float _BoneCount = 1.0;
uniform float _AnimationSpeed = 1.0;
uniform float _BakedAnimationTimeOffset = 0.0;
uniform float _BakedAnimationFPS = 20.0;
uniform float _BakedAnimationTotalDuration = 0.0;
uniform float _BakedAnimationTotalFrames = 0.0;
uniform float _BakedCurrentAnimationInitialFrame = 0.0;
uniform float _BakedCurrentAnimationFrames = 1.0;
uniform float _BakedTextureWidth = 1.0;
uniform float _BakedTextureHeight = 1.0;
#include "normals.glsl"

out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragShadowCoord;

vec4 boneRow(int frame, int bone, int row)
{
    int width = int(_BakedTextureWidth);
    int texel = (frame * int(_BoneCount) + bone) * 3 + row;
    return texelFetch(_BakedBonesMap, ivec2(texel % width, texel / width), 0);
}

// The two-bone blend of the skinning rows at one global frame, written into rows[0..2].
void blendedRows(int frame, out vec4 r0, out vec4 r1, out vec4 r2)
{
    int a = int(vertexTexCoord3.x + 0.5);
    int b = int(vertexTexCoord3.z + 0.5);
    float wa = vertexTexCoord3.y;
    float wb = vertexTexCoord3.w;
    r0 = boneRow(frame, a, 0) * wa + boneRow(frame, b, 0) * wb;
    r1 = boneRow(frame, a, 1) * wa + boneRow(frame, b, 1) * wb;
    r2 = boneRow(frame, a, 2) * wa + boneRow(frame, b, 2) * wb;
}

void main()
{
    float frames = max(_BakedCurrentAnimationFrames, 1.0);
    float t = _Time.y * _AnimationSpeed + _BakedAnimationTimeOffset;
    float f = mod(t * _BakedAnimationFPS, frames);
    int f0 = int(floor(f));
    int initial = int(_BakedCurrentAnimationInitialFrame + 0.5);

    vec4 r0, r1, r2;
    blendedRows(initial + f0, r0, r1, r2);

    vec4 p = vec4(vertexPosition, 1.0);
    vec3 skinned = vec3(dot(r0, p), dot(r1, p), dot(r2, p));
    vec3 skinnedNormal = vec3(dot(r0.xyz, vertexNormal), dot(r1.xyz, vertexNormal), dot(r2.xyz, vertexNormal));

    mat4 model = matModel * instanceTransform;
    vec4 world = model * vec4(skinned, 1.0);
    fragNormal = worldNormal(model, skinnedNormal);
    fragTexCoord = vertexTexCoord;
    fragShadowCoord = shadowCoord(world.xyz, fragNormal);
    gl_Position = matProjection * matView * world;
}
