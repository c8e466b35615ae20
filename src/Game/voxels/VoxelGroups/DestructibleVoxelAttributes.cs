using Engine;

namespace MeshVoxelization;

/// <summary>Settings handed to single voxels: where a broken voxel goes.</summary>
public class DestructibleVoxelAttributes
{
    public Transform? PhysicsParent;

    public DestructibleVoxelAttributes()
    {
    }

    public DestructibleVoxelAttributes(Transform? physicsParent) => PhysicsParent = physicsParent;
}
