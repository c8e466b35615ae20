// The parts of a merged voxel body, up to 64 per draw. Rows 3i..3i+2 of "_PartRows" are part i's transform
// into the renderer's space (the three rows of an affine 3x4 matrix); the hit-point rates go four to an
// element. A part whose rows are zero has left the merged draw: its triangles collapse into one point.
uniform vec4 _PartRows[192];
uniform vec4 _PartHitPointRates[16];

// The part a vertex belongs to, carried in uv2.x.
int partIndex(vec4 uv2)
{
    return int(uv2.x + 0.5);
}

mat4 partTransform(int part)
{
    vec4 r0 = _PartRows[3 * part];
    vec4 r1 = _PartRows[3 * part + 1];
    vec4 r2 = _PartRows[3 * part + 2];
    return mat4(r0.x, r1.x, r2.x, 0.0,
                r0.y, r1.y, r2.y, 0.0,
                r0.z, r1.z, r2.z, 0.0,
                r0.w, r1.w, r2.w, 1.0);
}

float partHitPointRate(int part)
{
    return _PartHitPointRates[part >> 2][part & 3];
}
