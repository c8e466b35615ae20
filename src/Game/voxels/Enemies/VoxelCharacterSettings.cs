using Engine;

namespace MeshVoxelization;

/// <summary>
/// The pieces of a <see cref="VoxelCharacter"/> template: its ragdoll, skin and lump particle, the head block
/// put on its head bone, and the forces of a blow on the spine, the struck part and the struck joint.
/// </summary>
public readonly record struct VoxelCharacterSettings
{
    public required DestructibleVoxelRagdoll Ragdoll { get; init; }
    public required Material? SkinMaterial { get; init; }
    public required DestructibleVoxelParticle? VoxelParticle { get; init; }
    public required DestructibleVoxelProxyBlock? HeadPrefab { get; init; }
    public required DestructibleVoxelBone? HeadBone { get; init; }
    public required Transform? HeadSpawnAnchor { get; init; }
    public required float BlownAwayForceToSpine { get; init; }
    public required float BlownAwayForceToParts { get; init; }
    public required float BlownAwayForceToJoint { get; init; }
}
