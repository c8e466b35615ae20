namespace MeshVoxelization;

/// <summary>When a bone may be broken off while some of its parts are still attached.</summary>
public class DestructibleVoxelBoneAttributes
{
    /// <summary>When true, a bone may be broken off as soon as any one of its parts is gone.</summary>
    public bool EnabledDestructBoneWithSingleParts;

    /// <summary>Otherwise a bone may be broken off once the fraction of its parts still attached is below this (0 to 1).</summary>
    public float AutoBreakRateByExistsPartsRate = 0.5f;
}
