using Engine;

namespace MeshVoxelization;

/// <summary>The pieces of a <see cref="VoxelCharacter"/> template: its ragdoll, skin and lump particle, and the head block put on its head bone.</summary>
public readonly record struct VoxelCharacterSettings
{
    public required DestructibleVoxelRagdoll Ragdoll { get; init; }
    public required Material? SkinMaterial { get; init; }
    public required DestructibleVoxelParticle? VoxelParticle { get; init; }
    public required DestructibleVoxelProxyBlock? HeadPrefab { get; init; }
    public required DestructibleVoxelBone? HeadBone { get; init; }
    public required Transform? HeadSpawnAnchor { get; init; }
}
