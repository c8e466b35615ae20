namespace MeshVoxelization;

/// <summary>
/// A placement of MagicaVoxel's scene graph, in the file's coordinates (z up): a rotation that only permutes
/// and flips the axes, then a whole-voxel translation; a point p goes to R p + t.
/// </summary>
public readonly struct VoxTransform
{
    // Row-major 3x3, each entry -1, 0 or 1.
    private readonly int _r00, _r01, _r02, _r10, _r11, _r12, _r20, _r21, _r22;

    public VoxelCoord Translation { get; }

    private VoxTransform(int r00, int r01, int r02, int r10, int r11, int r12, int r20, int r21, int r22, VoxelCoord translation)
    {
        (_r00, _r01, _r02, _r10, _r11, _r12, _r20, _r21, _r22) = (r00, r01, r02, r10, r11, r12, r20, r21, r22);
        Translation = translation;
    }

    public static VoxTransform Identity { get; } = new(1, 0, 0, 0, 1, 0, 0, 0, 1, default);

    /// <summary>
    /// The packed rotation of a "_r" entry: bits 0-1 the column of row 0's non-zero entry, bits 2-3 that of
    /// row 1 (row 2 takes the column left over), bits 4, 5 and 6 make rows 0, 1 and 2 negative. False for a
    /// byte that names no rotation (both rows in one column, or a column 3).
    /// </summary>
    public static bool TryFromRotation(int packed, VoxelCoord translation, out VoxTransform transform)
    {
        transform = Identity;
        int c0 = packed & 3, c1 = (packed >> 2) & 3;
        if (c0 == 3 || c1 == 3 || c0 == c1 || packed is < 0 or > 127) return false;
        int c2 = 3 - c0 - c1;
        Span<int> m = stackalloc int[9];
        m[c0] = (packed & 16) != 0 ? -1 : 1;
        m[3 + c1] = (packed & 32) != 0 ? -1 : 1;
        m[6 + c2] = (packed & 64) != 0 ? -1 : 1;
        transform = new VoxTransform(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], translation);
        return true;
    }

    /// <summary>The point <paramref name="p"/> placed by this transform.</summary>
    public VoxelCoord Apply(VoxelCoord p) => Rotate(p) + Translation;

    /// <summary>This placement inside its parent's: first this one, then <paramref name="parent"/>.</summary>
    public VoxTransform Then(VoxTransform parent)
    {
        var p = parent;
        return new VoxTransform(
            p._r00 * _r00 + p._r01 * _r10 + p._r02 * _r20, p._r00 * _r01 + p._r01 * _r11 + p._r02 * _r21, p._r00 * _r02 + p._r01 * _r12 + p._r02 * _r22,
            p._r10 * _r00 + p._r11 * _r10 + p._r12 * _r20, p._r10 * _r01 + p._r11 * _r11 + p._r12 * _r21, p._r10 * _r02 + p._r11 * _r12 + p._r12 * _r22,
            p._r20 * _r00 + p._r21 * _r10 + p._r22 * _r20, p._r20 * _r01 + p._r21 * _r11 + p._r22 * _r21, p._r20 * _r02 + p._r21 * _r12 + p._r22 * _r22,
            p.Apply(Translation));
    }

    private VoxelCoord Rotate(VoxelCoord p) => new(
        _r00 * p.X + _r01 * p.Y + _r02 * p.Z,
        _r10 * p.X + _r11 * p.Y + _r12 * p.Z,
        _r20 * p.X + _r21 * p.Y + _r22 * p.Z);
}
