using System.Numerics;
using Engine;

namespace GPUAnimationBaker;

/// <summary>
/// The baked animation of one character model, shared read-only by every player: runtime meshes by
/// level of detail (the only part meant for hand editing after a bake), the animation table, the bones
/// texture and the runtime material that has it bound. Everything after the level-of-detail list is
/// statistics written by the bake.
/// </summary>
public sealed class GPUAnimationDataScriptableObject : Asset
{
    public const string BakedBonesMapProperty = "_BakedBonesMap";

    [Header("Editable Settings")]
    public List<GPUAnimationMeshLODSetting> GPUAnimationMeshLODSettings = new();

    [Header("Stats")]
    public float FPS;
    public float TotalDuration;
    public float TotalFrames;
    public int TextureWidth;
    public int TextureHeight;
    public int BoneCount;
    public List<GPUAnimationFrame> GPUAnimationFrames = new();
    public Material? RuntimeMaterial;
    public Texture2D? BakedBonesMap;
    public List<Matrix4x4> BoneOffsetMatrices = new();

    /// <summary>A new asset with every field set from the argument of the same name; lists are kept, not copied.</summary>
    public static GPUAnimationDataScriptableObject Create(float fps, float totalDuration, float totalFrames, int textureWidth,
        int textureHeight, int boneCount, List<GPUAnimationFrame> gpuAnimationFrames,
        List<GPUAnimationMeshLODSetting> gpuAnimationMeshLODSettings, Material runtimeMaterial, Texture2D bakedBonesMap,
        List<Matrix4x4> boneOffsetMatrices) => new()
    {
        FPS = fps,
        TotalDuration = totalDuration,
        TotalFrames = totalFrames,
        TextureWidth = textureWidth,
        TextureHeight = textureHeight,
        BoneCount = boneCount,
        GPUAnimationFrames = gpuAnimationFrames,
        GPUAnimationMeshLODSettings = gpuAnimationMeshLODSettings,
        RuntimeMaterial = runtimeMaterial,
        BakedBonesMap = bakedBonesMap,
        BoneOffsetMatrices = boneOffsetMatrices,
    };

    private Mesh[]? _batchMeshes;
    private bool _batchFaceNormals;

    /// <summary>
    /// The level meshes as a crowd draws its figures together, made on the first call for every crowd after.
    /// A flat-shaded figure's have shared corners and <paramref name="faceNormals"/> is true: the playback
    /// shader then finds each face's normal itself ("_BakedFaceNormals" 1), and software GL shades a box's
    /// corner once instead of once per face that meets there (56 vertices instead of 140 for the far crowd
    /// figure). A smooth figure's are the level meshes themselves, with their normals.
    /// </summary>
    internal Mesh[] BatchMeshes(out bool faceNormals)
    {
        if (_batchMeshes is null)
        {
            var lods = GPUAnimationMeshLODSettings;
            _batchFaceNormals = lods.TrueForAll(l => l.LODMesh.HasFaceNormals());
            _batchMeshes = lods.ConvertAll(l => _batchFaceNormals ? l.LODMesh.MergedCorners() : l.LODMesh).ToArray();
        }
        faceNormals = _batchFaceNormals;
        return _batchMeshes;
    }

    /// <summary>The table's animation names in table order.</summary>
    public string[] AnimationNames()
    {
        var names = new string[GPUAnimationFrames.Count];
        for (int i = 0; i < names.Length; i++) names[i] = GPUAnimationFrames[i]?.AnimationName ?? "";
        return names;
    }
}
