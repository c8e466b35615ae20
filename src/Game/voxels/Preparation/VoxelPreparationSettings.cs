namespace MeshVoxelization;

/// <summary>How a voxel model is turned into a destructible mesh template.</summary>
public sealed class VoxelPreparationSettings
{
    /// <summary>World size of one voxel.</summary>
    public float VoxelSize = 0.25f;

    /// <summary>Lumps of neighbouring voxels are cut in two until none holds more than this many.</summary>
    public int MaxPartVoxels = 8;

    public VoxelInnerFillMode FillMode = VoxelInnerFillMode.OnlyGlobal;

    /// <summary>Seeds the small random shifts of the cuts, so lumps are not laid out on a regular lattice.</summary>
    public int Seed = 1;

    public DestructibleVoxelStaticMeshAttributes MeshAttributes = new();
    public DestructibleVoxelPartsAttributes PartsAttributes = new();

    /// <summary>Fallback debris particle of the mesh.</summary>
    public DestructibleVoxelParticle? DestructParticle;
}
