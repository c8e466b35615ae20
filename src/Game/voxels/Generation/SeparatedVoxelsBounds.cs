namespace MeshVoxelization;

/// <summary>A set of voxels cut in two by a plane: those on its positive and those on its negative side.</summary>
public class SeparatedVoxelsBounds
{
    public Dictionary<VoxelCoord, DestructibleVoxel> PositiveVoxels;
    public Dictionary<VoxelCoord, DestructibleVoxel> NegativeVoxels;

    public SeparatedVoxelsBounds()
    {
        PositiveVoxels = new Dictionary<VoxelCoord, DestructibleVoxel>();
        NegativeVoxels = new Dictionary<VoxelCoord, DestructibleVoxel>();
    }

    public SeparatedVoxelsBounds(Dictionary<VoxelCoord, DestructibleVoxel> positiveVoxels,
        Dictionary<VoxelCoord, DestructibleVoxel> negativeVoxels)
    {
        PositiveVoxels = positiveVoxels;
        NegativeVoxels = negativeVoxels;
    }

    /// <summary>The sides that hold voxels: positive first, then negative.</summary>
    public List<Dictionary<VoxelCoord, DestructibleVoxel>> GetValidList()
    {
        var list = new List<Dictionary<VoxelCoord, DestructibleVoxel>>(2);
        if (PositiveVoxels.Count > 0) list.Add(PositiveVoxels);
        if (NegativeVoxels.Count > 0) list.Add(NegativeVoxels);
        return list;
    }
}
