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
    private Material? _batchMaterial;

    /// <summary>The playback shader for flat-shaded figures whose faces share corners.</summary>
    internal const string FlatShaderName = "baked_animation_flat";

    /// <summary>
    /// The level meshes as a crowd draws its figures together, and the <paramref name="material"/> it draws
    /// them with, made on the first call for every crowd after. A flat-shaded figure's have shared corners
    /// and no normals, drawn with <see cref="FlatShaderName"/>, which finds each face's normal itself:
    /// software GL then shades a box's corner once instead of once per face that meets there, and sets up no
    /// normal for its triangles. A smooth figure's are the level meshes themselves, with their normals and
    /// <see cref="RuntimeMaterial"/>. Null when there is no runtime material.
    /// </summary>
    internal Mesh[]? BatchMeshes(out Material? material)
    {
        if (_batchMeshes is null && RuntimeMaterial is { } runtime)
        {
            var lods = GPUAnimationMeshLODSettings;
            var flat = lods.TrueForAll(l => l.LODMesh.HasFaceNormals()) ? Shader.Find(FlatShaderName) : null;
            _batchMaterial = flat is null ? runtime : new Material(runtime) { Shader = flat };
            _batchMeshes = lods.ConvertAll(l => flat is null ? l.LODMesh : l.LODMesh.MergedCorners()).ToArray();
        }
        material = _batchMaterial;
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
