namespace MeshVoxelization;

/// <summary>The tuning of a destructible character body: the mesh tuning plus its bone rules.</summary>
public class DestructibleVoxelSkinnedMeshAttributes : DestructibleVoxelMeshAttributesBase
{
    /// <summary>Whether the descendant bones of a broken-off bone may be broken too (chained destruction and the splitter scan).</summary>
    public bool EnabledChainDestructibleChildBones = true;

    /// <summary>Whether the critical-bone death rule applies.</summary>
    public bool EnabledCricicalBones;

    /// <summary>The bones whose destruction, all of them, kills the body.</summary>
    public List<DestructibleVoxelBone> CriticalBones = new();
}
