using ActiveRagdoll;
using Engine;

namespace MeshVoxelization;

/// <summary>The parts of a <see cref="DestructibleVoxelRagdoll"/> template: its animator, voxel body, active ragdoll and trunk bodies, and the tuning records its body starts from.</summary>
public readonly record struct DestructibleVoxelRagdollSettings
{
    public required Animator? Animator { get; init; }
    public required DestructibleVoxelSkinnedMesh Body { get; init; }
    public required ActiveRagdollController Controller { get; init; }
    public required Rigidbody? SpineRigidbody { get; init; }
    public required Rigidbody? UpperBodyRigidbody { get; init; }
    public required DestructibleVoxelSkinnedMeshAttributes SkinnedMeshAttributes { get; init; }
    public required DestructibleVoxelBoneAttributes BoneAttributes { get; init; }
    public required DestructibleVoxelPartsAttributes PartsAttributes { get; init; }
}
