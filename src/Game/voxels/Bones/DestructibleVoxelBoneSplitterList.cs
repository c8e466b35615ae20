namespace MeshVoxelization;

/// <summary>Bones that break off when the connecting run of parts of one of their parts has been cut.</summary>
public class DestructibleVoxelBoneSplitterList
{
    public List<DestructibleVoxelBone> ConsiderBones = new();
}
