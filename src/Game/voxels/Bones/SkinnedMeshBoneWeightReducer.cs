using Engine;

namespace MeshVoxelization;

/// <summary>
/// Tool: makes a copy of a skinned mesh in which every vertex follows exactly one bone (its strongest
/// influence), so each voxel part stays rigid on its bone, and gives it to another renderer.
/// </summary>
public class SkinnedMeshBoneWeightReducer : Behaviour
{
    private SkinnedMeshRenderer? _skinnedMeshRenderer;
    private SkinnedMeshRenderer? _replaceSkinnedMeshRendererTarget;

    internal void Configure(SkinnedMeshRenderer source, SkinnedMeshRenderer target)
    {
        _skinnedMeshRenderer = source;
        _replaceSkinnedMeshRendererTarget = target;
    }

    public void GenerateSkinnedMesh()
    {
        var source = _skinnedMeshRenderer?.SharedMesh;
        if (source is null || _replaceSkinnedMeshRendererTarget is null) return;
        var mesh = new Mesh(source.Name)
        {
            Vertices = source.Vertices,
            Triangles = source.Triangles,
            Normals = source.Normals,
            Tangents = source.Tangents,
            Colors = source.Colors,
            BindPoses = source.BindPoses,
        };
        mesh.SetUVs(0, source.GetUVs(0));
        mesh.SetUVs(1, source.GetUVs(1));
        mesh.SetUVs(3, source.GetUVs4(3));

        var sourceWeights = source.BoneWeights ?? Array.Empty<BoneWeight>();
        var weights = new BoneWeight[source.VertexCount];
        for (int i = 0; i < sourceWeights.Length && i < weights.Length; i++)
        {
            int bone = Strongest(sourceWeights[i]);
            weights[i] = new BoneWeight
            {
                BoneIndex0 = bone, BoneIndex1 = bone, BoneIndex2 = bone, BoneIndex3 = bone,
                Weight0 = 1f,
            };
        }
        Log.Info($"[SkinnedMeshBoneWeightReducer.GenerateSkinnedMesh] bone weight length: {sourceWeights.Length}");
        mesh.BoneWeights = weights;
        mesh.RecalculateBounds();
        _replaceSkinnedMeshRendererTarget.SharedMesh = mesh;
    }

    /// <summary>The bone of the strongest influence; ties keep the earlier one.</summary>
    public static int Strongest(BoneWeight w)
    {
        int bone = w.BoneIndex0;
        float weight = w.Weight0;
        if (w.Weight1 > weight) { bone = w.BoneIndex1; weight = w.Weight1; }
        if (w.Weight2 > weight) { bone = w.BoneIndex2; weight = w.Weight2; }
        if (w.Weight3 > weight) bone = w.BoneIndex3;
        return bone;
    }
}
