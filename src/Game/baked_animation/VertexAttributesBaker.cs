using System.Numerics;
using Engine;

namespace GPUAnimationBaker;

/// <summary>
/// Records bone poses during a bake and builds the baked data from them: the bones texture, the runtime
/// meshes (bone indices and weights in texture-coordinate set 3) and the level-of-detail table.
/// Texel placement: pose record j (global frame f, bone b, so j = f × bone count + b) keeps its row r in
/// texel 3j + r, counted row by row from texel (0, 0): x = (3j + r) mod width, y = (3j + r) div width.
/// </summary>
public sealed class VertexAttributesBaker : IDisposable
{
    /// <summary>The upper three rows of one bone's skinning matrix (translation in the fourth column).</summary>
    public readonly struct BoneAttributes
    {
        public readonly Vector4 BoneRow0;
        public readonly Vector4 BoneRow1;
        public readonly Vector4 BoneRow2;

        public BoneAttributes(Vector4 r0, Vector4 r1, Vector4 r2)
        {
            BoneRow0 = r0;
            BoneRow1 = r1;
            BoneRow2 = r2;
        }
    }

    private RenderTexture? _bakedBonesRenderTexture;
    private Texture2D? _bakedBonesMap;
    private readonly List<BoneAttributes> _boneAttributesList = new();
    private readonly List<GPUAnimationFrame> _gpuAnimationFrames = new();
    private readonly List<Mesh> _bakedRuntimeMeshes = new();
    private readonly SkinnedMeshRenderer _skinnedMeshRenderer;
    private readonly List<Mesh> _sourceLODMeshes;
    private readonly float _lodDistanceStep;

    public VertexAttributesBaker(SkinnedMeshRenderer skinnedMeshRenderer, List<Mesh> sourceLODMeshes, float lodDistanceStep)
    {
        _skinnedMeshRenderer = skinnedMeshRenderer;
        _sourceLODMeshes = sourceLODMeshes;
        _lodDistanceStep = lodDistanceStep;
    }

    public SkinnedMeshRenderer SkinnedMeshRenderer => _skinnedMeshRenderer;
    public IReadOnlyList<BoneAttributes> BoneAttributesList => _boneAttributesList;
    public List<GPUAnimationFrame> GPUAnimationFrames => _gpuAnimationFrames;

    public void MemoryAnimationFrame(string name, int frames) => _gpuAnimationFrames.Add(new GPUAnimationFrame(name, frames));

    /// <summary>Records the current skinning matrix of every bone, in bone order.</summary>
    public void MemoryAllBoneAttributes()
    {
        var bindPoses = GetBoneOffsetMatrices(_skinnedMeshRenderer);
        var poses = CalculateBonePoseMatrices(_skinnedMeshRenderer.Bones, bindPoses);
        foreach (var m in poses) _boneAttributesList.Add(ToAttributes(m));
    }

    /// <summary>The rows of a skinning matrix written in column-vector form (System.Numerics stores its transpose).</summary>
    public static BoneAttributes ToAttributes(Matrix4x4 m) => new(
        new Vector4(m.M11, m.M21, m.M31, m.M41),
        new Vector4(m.M12, m.M22, m.M32, m.M42),
        new Vector4(m.M13, m.M23, m.M33, m.M43));

    /// <summary>
    /// The recorded rows laid out in a texture of <see cref="GetTexturePOTRect"/>'s size: four half floats
    /// per texel, unused texels zero.
    /// </summary>
    public (Half[] Texels, int Width, int Height) CreateBonesTexels()
    {
        var (rows, width, height) = LayOutRows();
        var texels = new Half[rows.Length];
        for (int i = 0; i < rows.Length; i++) texels[i] = (Half)rows[i];
        return (texels, width, height);
    }

    /// <summary>
    /// The bones texture: the recorded rows written into a half-float render texture, which is then copied
    /// into a texture (named after <paramref name="name"/>). Both are kept until <see cref="Dispose"/>.
    /// </summary>
    public Texture2D CreateBakedBonesMap(string name)
    {
        var (rows, width, height) = LayOutRows();
        Dispose();
        _bakedBonesRenderTexture = CreateRenderTexture(width, height);
        _bakedBonesRenderTexture.WritePixels(rows);
        _bakedBonesMap = ConvertRenderTextureToTexture2D(_bakedBonesRenderTexture);
        _bakedBonesMap.Name = name + "_BakedBonesMap";
        return _bakedBonesMap;
    }

    public RenderTexture? BakedBonesRenderTexture => _bakedBonesRenderTexture;
    public Texture2D? BakedBonesMap => _bakedBonesMap;

    /// <summary>Releases the render texture of the last <see cref="CreateBakedBonesMap"/> and drops it.</summary>
    public void Dispose()
    {
        _bakedBonesRenderTexture?.Release();
        _bakedBonesRenderTexture = null;
    }

    private (float[] Rows, int Width, int Height) LayOutRows()
    {
        var (width, height) = GetTexturePOTRect(_boneAttributesList.Count * 3);
        var rows = new float[width * height * 4];
        for (int j = 0; j < _boneAttributesList.Count; j++)
        {
            var a = _boneAttributesList[j];
            Put(rows, 3 * j, a.BoneRow0);
            Put(rows, 3 * j + 1, a.BoneRow1);
            Put(rows, 3 * j + 2, a.BoneRow2);
        }
        return (rows, width, height);
    }

    private static void Put(float[] rows, int texel, Vector4 row)
    {
        int i = texel * 4;
        rows[i] = row.X;
        rows[i + 1] = row.Y;
        rows[i + 2] = row.Z;
        rows[i + 3] = row.W;
    }

    /// <summary>
    /// A render texture without depth, four half floats per texel, open to direct texel writes, created at
    /// once and cleared to zero (made the active target for the clear, the previous target restored).
    /// </summary>
    private static RenderTexture CreateRenderTexture(int width, int height)
    {
        var texture = new RenderTexture(width, height, 0, RenderTextureFormat.ARGBHalf) { EnableRandomWrite = true, Name = "BakedBonesRenderTexture" };
        texture.Create();
        var previous = RenderTexture.Active;
        RenderTexture.Active = texture;
        Graphics.ClearRenderTarget(true, true, new Color(0f, 0f, 0f, 0f));
        RenderTexture.Active = previous;
        return texture;
    }

    /// <summary>
    /// A texture of the render texture's size, four half floats per texel, point-filtered and clamped,
    /// holding a copy of all its texels (read while it is the active target, the previous target restored).
    /// </summary>
    public static Texture2D ConvertRenderTextureToTexture2D(RenderTexture renderTexture)
    {
        var texture = new Texture2D(renderTexture.Width, renderTexture.Height, TextureFormat.RGBAHalf)
        {
            FilterMode = FilterMode.Point,
            WrapMode = TextureWrapMode.Clamp,
        };
        var previous = RenderTexture.Active;
        RenderTexture.Active = renderTexture;
        renderTexture.ReadPixels(texture);
        RenderTexture.Active = previous;
        return texture;
    }

    /// <summary>The runtime meshes with their thresholds: level i is used beyond i × the distance step.</summary>
    public List<GPUAnimationMeshLODSetting> CreateLODSettings()
    {
        _bakedRuntimeMeshes.Clear();
        _bakedRuntimeMeshes.AddRange(CreateMeshesForGPUAnimation(_sourceLODMeshes));
        var settings = new List<GPUAnimationMeshLODSetting>();
        for (int i = 0; i < _bakedRuntimeMeshes.Count; i++)
            settings.Add(new GPUAnimationMeshLODSetting(_bakedRuntimeMeshes[i], i * _lodDistanceStep));
        return settings;
    }

    /// <summary>Every vertex's influences as (bone index, weight) pairs, in the order the mesh lists them.</summary>
    public static (int BoneIndex, float Weight)[][] GetVerticesBoneWeights(Mesh mesh)
    {
        var weights = mesh.BoneWeights ?? Array.Empty<BoneWeight>();
        var result = new (int, float)[mesh.VertexCount][];
        for (int i = 0; i < result.Length; i++)
        {
            var w = i < weights.Length ? weights[i] : default;
            var list = new List<(int, float)>(4);
            if (w.Weight0 > 0f) list.Add((w.BoneIndex0, w.Weight0));
            if (w.Weight1 > 0f) list.Add((w.BoneIndex1, w.Weight1));
            if (w.Weight2 > 0f) list.Add((w.BoneIndex2, w.Weight2));
            if (w.Weight3 > 0f) list.Add((w.BoneIndex3, w.Weight3));
            result[i] = list.ToArray();
        }
        Log.Info("-------------------");
        return result;
    }

    public static List<Mesh> CreateMeshesForGPUAnimation(List<Mesh> meshes) => meshes.ConvertAll(CreateMeshForGPUAnimation);

    /// <summary>
    /// A plain mesh for baked playback: the source's positions, first texture-coordinate set, normals,
    /// tangents, triangles and bind poses, and in set 3 the first two influences (index, weight, index, weight).
    /// </summary>
    public static Mesh CreateMeshForGPUAnimation(Mesh source)
    {
        var influences = GetVerticesBoneWeights(source);
        var boneData = new Vector4[influences.Length];
        for (int i = 0; i < influences.Length; i++)
        {
            var w = influences[i];
            if (w.Length == 0)
            {
                // Content fault: such a vertex would collapse to the origin when played.
                Log.Error($"[VertexAttributesBaker] mesh {source.Name}: vertex {i} has no bone influence");
                continue;
            }
            boneData[i] = w.Length == 1
                ? new Vector4(w[0].BoneIndex, w[0].Weight, 0f, 0f)
                : new Vector4(w[0].BoneIndex, w[0].Weight, w[1].BoneIndex, w[1].Weight);
        }
        var mesh = new Mesh(source.Name)
        {
            Vertices = (Vector3[])source.Vertices.Clone(),
            Normals = (Vector3[]?)source.Normals?.Clone(),
            Tangents = (Vector4[]?)source.Tangents?.Clone(),
            Triangles = (int[])source.Triangles.Clone(),
            BindPoses = (Matrix4x4[]?)source.BindPoses?.Clone(),
            Bounds = source.Bounds,
        };
        mesh.UV = (Vector2[]?)source.UV?.Clone();
        mesh.SetUVs(3, boneData);
        return mesh;
    }

    public static Matrix4x4[] GetBoneOffsetMatrices(SkinnedMeshRenderer skinnedMeshRenderer) =>
        skinnedMeshRenderer.SharedMesh?.BindPoses ?? Array.Empty<Matrix4x4>();

    /// <summary>Per bone, its current local-to-world matrix applied after its bind pose.</summary>
    public static Matrix4x4[] CalculateBonePoseMatrices(Transform[] bones, Matrix4x4[] bindPoses)
    {
        var result = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++) result[i] = bindPoses[i] * bones[i].LocalToWorldMatrix;
        return result;
    }

    /// <summary>The smallest power-of-two rectangle, never taller than wide, holding <paramref name="pixels"/> texels.</summary>
    public static (int Width, int Height) GetTexturePOTRect(int pixels)
    {
        int width = 1, height = 1;
        bool growWidth = true;
        while (width * height < pixels)
        {
            if (growWidth) width *= 2;
            else height *= 2;
            growWidth = !growWidth;
        }
        Log.Info($"[VertexAttributesBaker] pixels: {pixels}, width: {width}, height: {height}");
        return (width, height);
    }
}
