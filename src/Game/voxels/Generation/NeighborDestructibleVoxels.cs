namespace MeshVoxelization;

/// <summary>The neighbours of one voxel on one side: within its part, and anywhere in the model.</summary>
public class NeighborDestructibleVoxels
{
    public DestructibleVoxel? LocalNeighbor;
    public DestructibleVoxel? GlobalNeighbor;

    public NeighborDestructibleVoxels()
    {
    }

    public NeighborDestructibleVoxels(DestructibleVoxel? localNeighbor, DestructibleVoxel? globalNeighbor)
    {
        LocalNeighbor = localNeighbor;
        GlobalNeighbor = globalNeighbor;
    }
}
