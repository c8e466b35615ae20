namespace MeshVoxelization;

/// <summary>Where a voxel ended up: the part it was placed in.</summary>
public class ResultGridElementInfo
{
    public DestructibleVoxelParts? DestructibleVoxelParts;
    public DestructibleVoxel? DestructibleVoxel;
}
