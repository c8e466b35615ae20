namespace MeshVoxelization;

/// <summary>One filled cell of a voxel model: its grid coordinates and its palette index (1 to 255).</summary>
public readonly record struct ColoredVoxel(VoxelCoord Coord, byte ColorIndex);
