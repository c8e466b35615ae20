namespace MeshVoxelization;

/// <summary>The axis of a source model that points forward.</summary>
public enum VoxelSourceMeshForward
{
    PositiveY = 0,
    PositiveZ = 1,
}
