// Baked vertex animation, shared by the lit pass and the shadow pass: skins a vertex with two bones whose
// matrices for the current frame are read from the baked bones texture. Texel 3 * (frame * _BoneCount + bone)
// + row holds one matrix row (translation in w), counted row by row from the texture's first texel. The
// playing animation repeats inside its range [initial frame, initial frame + frames); frames are not
// interpolated, since on software GL every texel fetch of the vertex stage counts.
// An instanced draw may give each figure its own clip in instanceData (time offset, speed, initial frame,
// frames); where its frames are 0 (every draw that sets no instance data) the uniforms below count.
// A draw of far figures sets _BakedOneBone: each vertex then follows only its heavier bone, half the
// fetches; being a uniform, it is the same for every vertex of the draw.
layout(location = 9) in vec4 vertexTexCoord3; // first bone, its weight, second bone, its weight
layout(location = 10) in vec4 instanceData;

uniform vec4 _Time;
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
uniform float _BakedOneBone = 0.0;

bool ownClip() { return instanceData.w > 0.5; }

// The global frame playing now.
int bakedFrame()
{
    bool own = ownClip();
    float frames = max(own ? instanceData.w : _BakedCurrentAnimationFrames, 1.0);
    float t = _Time.y * (own ? instanceData.y : _AnimationSpeed) + (own ? instanceData.x : _BakedAnimationTimeOffset);
    float f = mod(t * _BakedAnimationFPS, frames);
    int initial = int((own ? instanceData.z : _BakedCurrentAnimationInitialFrame) + 0.5);
    return initial + int(floor(f));
}

// The texel after one at x on its row, wrapping to the next row.
ivec2 nextTexel(ivec2 at, int width)
{
    return at.x + 1 < width ? ivec2(at.x + 1, at.y) : ivec2(0, at.y + 1);
}

// Adds a bone's three matrix rows at one global frame, times w. Software GL has no vector integer
// division (it divides lane by lane), so the bone's first texel is found by a float division: exact for
// every texel of a texture below 2^23 texels, the half texel keeping the quotient off a whole number. Its
// other two rows are stepped to.
void addBoneRows(int frame, int bone, float w, inout vec4 r0, inout vec4 r1, inout vec4 r2)
{
    int width = int(_BakedTextureWidth);
    int texel = (frame * int(_BoneCount) + bone) * 3;
    int row = int(floor((float(texel) + 0.5) / _BakedTextureWidth));
    ivec2 at = ivec2(texel - row * width, row);
    r0 += texelFetch(_BakedBonesMap, at, 0) * w;
    at = nextTexel(at, width);
    r1 += texelFetch(_BakedBonesMap, at, 0) * w;
    at = nextTexel(at, width);
    r2 += texelFetch(_BakedBonesMap, at, 0) * w;
}

// The two-bone blend of the skinning rows at one global frame, or the heavier bone's rows alone. A loop
// whose count is a uniform, not an if: software GL runs both sides of an if under a mask, but leaves a
// loop once no vertex goes on, so the one-bone draws really do half the fetches.
void blendedRows(int frame, out vec4 r0, out vec4 r1, out vec4 r2)
{
    int a = int(vertexTexCoord3.x + 0.5);
    int b = int(vertexTexCoord3.z + 0.5);
    float wa = vertexTexCoord3.y;
    float wb = vertexTexCoord3.w;
    bool swap = wb > wa;
    int bones = _BakedOneBone > 0.5 ? 1 : 2;
    r0 = r1 = r2 = vec4(0.0);
    for (int i = 0; i < bones; i++)
    {
        bool heavier = (i == 0) != swap;
        int bone = heavier ? a : b;
        float w = bones == 1 ? 1.0 : (heavier ? wa : wb);
        addBoneRows(frame, bone, w, r0, r1, r2);
    }
}

vec3 skinPoint(vec4 r0, vec4 r1, vec4 r2, vec3 p)
{
    vec4 h = vec4(p, 1.0);
    return vec3(dot(r0, h), dot(r1, h), dot(r2, h));
}
