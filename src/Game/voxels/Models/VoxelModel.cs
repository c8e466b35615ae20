using Engine;

namespace MeshVoxelization;

/// <summary>
/// A voxel model as read from a content file or built by code: a box of cells (y up, z forward), a
/// 256-entry palette and the filled cells. Palette index 0 means empty and is never used by a cell.
/// </summary>
public sealed class VoxelModel
{
    public const int PaletteSize = 256;

    /// <summary>The largest side a model may have (the .vox limit).</summary>
    public const int MaxSize = 256;

    public string Name { get; }
    public int SizeX { get; }
    public int SizeY { get; }
    public int SizeZ { get; }
    public Color[] Palette { get; } = new Color[PaletteSize];
    public List<ColoredVoxel> Voxels { get; } = new();

    public VoxelModel(string name, int sizeX, int sizeY, int sizeZ)
    {
        if (!IsValidSize(sizeX) || !IsValidSize(sizeY) || !IsValidSize(sizeZ))
            throw new ArgumentOutOfRangeException(nameof(sizeX), $"Model sides are 1 to {MaxSize}: {sizeX} x {sizeY} x {sizeZ}.");
        Name = name;
        SizeX = sizeX;
        SizeY = sizeY;
        SizeZ = sizeZ;
    }

    public static bool IsValidSize(int side) => side >= 1 && side <= MaxSize;

    public bool Contains(VoxelCoord c) =>
        c.X >= 0 && c.Y >= 0 && c.Z >= 0 && c.X < SizeX && c.Y < SizeY && c.Z < SizeZ;

    public void Add(int x, int y, int z, byte colorIndex)
    {
        var c = new VoxelCoord(x, y, z);
        if (!Contains(c)) throw new ArgumentOutOfRangeException(nameof(x), $"{c} lies outside {SizeX} x {SizeY} x {SizeZ}.");
        if (colorIndex == 0) throw new ArgumentOutOfRangeException(nameof(colorIndex), "Palette index 0 means empty.");
        Voxels.Add(new ColoredVoxel(c, colorIndex));
    }

    /// <summary>Fills the box from <paramref name="min"/> to <paramref name="max"/> (both inclusive).</summary>
    public void Fill(VoxelCoord min, VoxelCoord max, byte colorIndex)
    {
        for (int y = min.Y; y <= max.Y; y++)
            for (int z = min.Z; z <= max.Z; z++)
                for (int x = min.X; x <= max.X; x++)
                    Add(x, y, z, colorIndex);
    }
}
