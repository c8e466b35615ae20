using System.Numerics;

namespace Engine;

/// <summary>
/// A mesh deformed by bones on the processor: every vertex is moved by up to four bone influences
/// (bone local-to-world × bind pose), blended by weight. <see cref="BakeMesh"/> writes the deformed
/// vertices and normals, in this object's local space, into another mesh; drawing bakes into a mesh of
/// the renderer's own once per frame.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [CloneIgnore] private Matrix4x4[]? _skin;
    [CloneIgnore] private Mesh? _skinned;
    [CloneIgnore] private int _skinnedFrame = -1;

    /// <summary>The undeformed mesh, with <see cref="Mesh.BoneWeights"/> and <see cref="Mesh.BindPoses"/>.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>The bone transforms, in the order the mesh's bone indices and bind poses use.</summary>
    public Transform[] Bones { get; set; } = Array.Empty<Transform>();

    /// <summary>The top of the skeleton.</summary>
    public Transform? RootBone { get; set; }

    /// <summary>
    /// Writes the current deformed pose into <paramref name="mesh"/>: its vertex and normal arrays are
    /// reused when they have the right length; triangles, texture coordinates and colours are copied on the first bake.
    /// </summary>
    public void BakeMesh(Mesh mesh)
    {
        var source = SharedMesh;
        if (source is null || source.BoneWeights is null || source.BindPoses is null) return;
        int bones = Math.Min(Bones.Length, source.BindPoses.Length);
        if (_skin is null || _skin.Length != bones) _skin = new Matrix4x4[bones];
        var toLocal = Transform.WorldToLocalMatrix;
        for (int b = 0; b < bones; b++) _skin[b] = source.BindPoses[b] * Bones[b].LocalToWorldMatrix * toLocal;

        var v = source.Vertices;
        var n = source.Normals;
        var w = source.BoneWeights;
        var outV = mesh.Vertices.Length == v.Length ? mesh.Vertices : new Vector3[v.Length];
        var outN = n is null ? null : mesh.Normals is { } existing && existing.Length == n.Length ? existing : new Vector3[n.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var m = Blend(w[i]);
            outV[i] = Vector3.Transform(v[i], m);
            if (outN is not null) outN[i] = MathEx.Normalized(Vector3.TransformNormal(n![i], m));
        }
        if (mesh.Triangles.Length != source.Triangles.Length)
        {
            mesh.Triangles = (int[])source.Triangles.Clone();
            mesh.UV = source.UV;
            mesh.Colors = source.Colors;
        }
        mesh.Vertices = outV;
        mesh.Normals = outN;
        mesh.Bounds = source.Bounds;
    }

    /// <summary>How tall the mesh stands as its bones pose it now: the vertical extent of its deformed vertices in world space.</summary>
    public float PosedHeight()
    {
        var posed = new Mesh("Posed");
        BakeMesh(posed);
        if (posed.Vertices.Length == 0) return 0f;
        var toWorld = Transform.LocalToWorldMatrix;
        float low = float.MaxValue, high = float.MinValue;
        foreach (var v in posed.Vertices)
        {
            float y = Vector3.Transform(v, toWorld).Y;
            low = Math.Min(low, y);
            high = Math.Max(high, y);
        }
        return high - low;
    }

    /// <summary>Around the undeformed mesh under this object, half as large again so that limbs in motion stay inside.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (SharedMesh is not { } m) return new Bounds(Transform.Position, Vector3.Zero);
            var local = new Bounds(m.Bounds.Center, m.Bounds.Size * 1.5f);
            return MeshRenderer.TransformBounds(local, Transform.LocalToWorldMatrix);
        }
    }

    internal override void Collect(RenderCollector collector)
    {
        if (SharedMesh is null || SharedMesh.VertexCount == 0) return;
        var bounds = Bounds;
        if (!InView(collector, bounds, out bool visible, out bool casts)) return;
        var world = GameObject.World ?? World.Current;
        if (_skinned is null || _skinnedFrame != world.TimeState.FrameCount)
        {
            _skinned ??= new Mesh(SharedMesh.Name + " (Skinned)");
            BakeMesh(_skinned);
            _skinnedFrame = world.TimeState.FrameCount;
        }
        QueueDraws(collector, _skinned, Transform.LocalToWorldMatrix, bounds, visible, casts);
    }

    private Matrix4x4 Blend(in BoneWeight bw)
    {
        var s = _skin!;
        var m = s[bw.BoneIndex0] * bw.Weight0;
        if (bw.Weight1 > 0f) m += s[bw.BoneIndex1] * bw.Weight1;
        if (bw.Weight2 > 0f) m += s[bw.BoneIndex2] * bw.Weight2;
        if (bw.Weight3 > 0f) m += s[bw.BoneIndex3] * bw.Weight3;
        return m;
    }
}
