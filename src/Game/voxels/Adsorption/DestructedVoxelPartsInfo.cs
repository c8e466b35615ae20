using Game;

namespace MeshVoxelization;

/// <summary>A broken part waiting in the pool, and the fighter it was knocked off.</summary>
public sealed class DestructedVoxelPartsInfo
{
    public DestructibleVoxelParts VoxelParts;
    public Character OwnerCharacter;

    public DestructedVoxelPartsInfo(DestructibleVoxelParts voxelParts, Character ownerCharacter)
    {
        VoxelParts = voxelParts;
        OwnerCharacter = ownerCharacter;
    }
}
