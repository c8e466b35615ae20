namespace MeshVoxelization;

/// <summary>One voxel of the model's grid with its coordinates.</summary>
public class VoxelGridElement
{
    public VoxelCoord Coord;
    public DestructibleVoxel? Voxel;
}
