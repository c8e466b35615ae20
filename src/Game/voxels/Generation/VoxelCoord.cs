namespace MeshVoxelization;

/// <summary>Integer grid coordinates of a voxel; compares and hashes by value.</summary>
public readonly record struct VoxelCoord(int X, int Y, int Z)
{
    public static VoxelCoord operator +(VoxelCoord a, VoxelCoord b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static VoxelCoord Min(VoxelCoord a, VoxelCoord b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Min(a.Z, b.Z));

    public static VoxelCoord Max(VoxelCoord a, VoxelCoord b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Max(a.Z, b.Z));

    /// <summary>Component by axis: 0 = x, 1 = y, 2 = z.</summary>
    public int this[int axis] => axis switch { 0 => X, 1 => Y, _ => Z };

    public override string ToString() => $"({X}, {Y}, {Z})";
}
