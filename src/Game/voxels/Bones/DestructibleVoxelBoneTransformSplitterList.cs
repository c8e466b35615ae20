using Engine;

namespace MeshVoxelization;

/// <summary>The authoring form of a splitter list: the bones' transforms.</summary>
public class DestructibleVoxelBoneTransformSplitterList
{
    public List<Transform> ConsiderBones = new();
}
