namespace MeshVoxelization;

/// <summary>Integer grid coordinates of a voxel; compares and hashes by value.</summary>
public readonly record struct VoxelCoord(int X, int Y, int Z)
{
    public static VoxelCoord operator +(VoxelCoord a, VoxelCoord b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    public static VoxelCoord Min(VoxelCoord a, VoxelCoord b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Min(a.Z, b.Z));

    public static VoxelCoord Max(VoxelCoord a, VoxelCoord b) => new(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Max(a.Z, b.Z));

    /// <summary>Component by axis: 0 = x, 1 = y, 2 = z.</summary>
    public int this[int axis] => axis switch { 0 => X, 1 => Y, _ => Z };

    // Grids hash tens of thousands of these; the generated field-by-field hash is several times slower.
    public bool Equals(VoxelCoord other) => X == other.X && Y == other.Y && Z == other.Z;

    public override int GetHashCode() => (X * 73856093) ^ (Y * 19349663) ^ (Z * 83492791);

    public override string ToString() => $"({X}, {Y}, {Z})";
}
