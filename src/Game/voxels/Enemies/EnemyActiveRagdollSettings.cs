using System.Numerics;
using ActiveRagdoll;
using Engine;

namespace MeshVoxelization;

/// <summary>The parts of an <see cref="EnemyActiveRagdoll"/> template: its voxel body and active ragdoll, the spine it pushes with its move force, and the body's tuning records.</summary>
public readonly record struct EnemyActiveRagdollSettings
{
    public required DestructibleVoxelSkinnedMesh Body { get; init; }
    public required ActiveRagdollController Controller { get; init; }
    public required Rigidbody? SpineRigidbody { get; init; }
    public required Vector3 MoveForce { get; init; }
    public required DestructibleVoxelSkinnedMeshAttributes? MeshAttributes { get; init; }
    public required DestructibleVoxelBoneAttributes? BoneAttributes { get; init; }
    public required DestructibleVoxelPartsAttributes? PartsAttributes { get; init; }
}
