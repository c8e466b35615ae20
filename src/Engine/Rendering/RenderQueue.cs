using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// What one camera draws this frame, gathered by <see cref="RenderSystem"/> and handed to the backend.
/// The lists and instance buffers are reused from frame to frame, so steady frames allocate nothing.
/// </summary>
public sealed class RenderQueue
{
    private static readonly Comparison<MeshDraw> BackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);
    private static readonly Comparison<TextDraw> TextsBackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);

    // Opaque order does not matter to the picture; grouping by material lets the backend skip repeated state.
    private static readonly Comparison<MeshDraw> ByMaterial = static (a, b) =>
    {
        int c = RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
        if (c != 0) return c;
        c = (a.Block is null ? 0 : RuntimeHelpers.GetHashCode(a.Block)).CompareTo(b.Block is null ? 0 : RuntimeHelpers.GetHashCode(b.Block));
        if (c != 0) return c;
        c = RuntimeHelpers.GetHashCode(a.Mesh).CompareTo(RuntimeHelpers.GetHashCode(b.Mesh));
        if (c != 0) return c;
        c = (a.ShadowMesh is null ? 0 : RuntimeHelpers.GetHashCode(a.ShadowMesh)).CompareTo(b.ShadowMesh is null ? 0 : RuntimeHelpers.GetHashCode(b.ShadowMesh));
        return c != 0 ? c : Switches(a).CompareTo(Switches(b));
    };

    private static bool SameRun(in MeshDraw a, in MeshDraw b) =>
        ReferenceEquals(a.Material, b.Material) && ReferenceEquals(a.Block, b.Block) && ReferenceEquals(a.Mesh, b.Mesh)
        && ReferenceEquals(a.ShadowMesh, b.ShadowMesh) && Switches(a) == Switches(b);

    private static int Switches(in MeshDraw d) => (d.Visible ? 1 : 0) | (d.CastShadows ? 2 : 0) | (d.ReceiveShadows ? 4 : 0);

    private readonly List<MeshDraw> _opaque = new();
    private readonly List<MeshDraw> _transparent = new();
    private readonly List<InstancedDraw> _instanced = new();
    private readonly List<TextDraw> _texts = new();
    private readonly List<MeshRun> _runs = new();
    // Sized for the shipped levels' standing crowds and instanced scenery from the start, so the buffers do not grow in the middle of play.
    private const int InitialInstances = 2048;

    private Matrix4x4[] _matrices = new Matrix4x4[InitialInstances];
    private Vector4[] _colors = new Vector4[InitialInstances];
    private Vector4[] _data = new Vector4[InitialInstances];
    private int _instanceCount;

    /// <summary>Opaque draws, grouped by material.</summary>
    public ReadOnlySpan<MeshDraw> Opaque => CollectionsMarshal.AsSpan(_opaque);

    /// <summary>Alpha-blended draws, farthest first.</summary>
    public ReadOnlySpan<MeshDraw> Transparent => CollectionsMarshal.AsSpan(_transparent);

    /// <summary>The opaque draws cut into runs of the same mesh, material, block and switches, in order.</summary>
    public ReadOnlySpan<MeshRun> OpaqueRuns => CollectionsMarshal.AsSpan(_runs);

    public ReadOnlySpan<InstancedDraw> Instanced => CollectionsMarshal.AsSpan(_instanced);
    /// <summary>Scene texts, farthest first.</summary>
    public ReadOnlySpan<TextDraw> Texts => CollectionsMarshal.AsSpan(_texts);

    public ReadOnlySpan<Matrix4x4> InstanceMatrices => _matrices.AsSpan(0, _instanceCount);
    public ReadOnlySpan<Vector4> InstanceColors => _colors.AsSpan(0, _instanceCount);

    /// <summary>Four numbers per instance for the shader (vertex input 10; zero unless the draw sets them).</summary>
    public ReadOnlySpan<Vector4> InstanceData => _data.AsSpan(0, _instanceCount);

    internal void Add(in MeshDraw draw)
    {
        if (draw.Material.Transparent) _transparent.Add(draw);
        else _opaque.Add(draw);
    }

    internal void AddText(in TextDraw draw) => _texts.Add(draw);

    /// <summary>Adds an instanced draw of <paramref name="count"/> instances whose matrices and colours the caller fills in.</summary>
    internal void AddInstanced(Mesh mesh, Material material, MaterialPropertyBlock? block, int count, bool castShadows,
        bool receiveShadows, out Span<Matrix4x4> matrices, out Span<Vector4> colors) =>
        AddInstanced(mesh, material, block, count, castShadows, receiveShadows, visible: true, out matrices, out colors, out _);

    /// <summary>Adds an instanced draw whose matrices, colours and data the caller fills in (the data start at zero).</summary>
    internal void AddInstanced(Mesh mesh, Material material, MaterialPropertyBlock? block, int count, bool castShadows,
        bool receiveShadows, bool visible, out Span<Matrix4x4> matrices, out Span<Vector4> colors, out Span<Vector4> data)
    {
        int first = _instanceCount;
        EnsureInstances(first + count);
        _instanceCount += count;
        matrices = _matrices.AsSpan(first, count);
        colors = _colors.AsSpan(first, count);
        data = _data.AsSpan(first, count);
        data.Clear();
        _instanced.Add(new InstancedDraw
        {
            Mesh = mesh, Material = material, Block = block, First = first, Count = count,
            CastShadows = castShadows, ReceiveShadows = receiveShadows, Visible = visible,
        });
    }

    private void EnsureInstances(int needed)
    {
        if (needed <= _matrices.Length) return;
        int size = Math.Max(needed, _matrices.Length * 2);
        Array.Resize(ref _matrices, size);
        Array.Resize(ref _colors, size);
        Array.Resize(ref _data, size);
    }

    /// <summary>
    /// Adds the draw calls and vertices the backend issues for this queue: the sky, the shadow pass (when
    /// <paramref name="shadows"/>), the colour pass and the scene texts.
    /// </summary>
    internal void CountDraws(bool shadows, ref int draws, ref long vertices)
    {
        draws += 1 + _texts.Count;
        var opaque = Opaque;
        foreach (ref readonly var run in OpaqueRuns)
        {
            ref readonly var d = ref opaque[run.Start];
            int calls = run.Instanced ? 1 : run.Count;
            if (d.Visible) { draws += calls; vertices += (long)run.Count * d.Mesh.VertexCount; }
            if (shadows && d.CastShadows) { draws += calls; vertices += (long)run.Count * (d.ShadowMesh ?? d.Mesh).VertexCount; }
        }
        foreach (ref readonly var d in Transparent)
            if (d.Visible) { draws++; vertices += d.Mesh.VertexCount; }
        foreach (ref readonly var d in Instanced)
        {
            long n = (long)d.Count * d.Mesh.VertexCount;
            if (d.Visible) { draws++; vertices += n; }
            if (shadows && d.CastShadows && !d.Material.Transparent) { draws++; vertices += n; }
        }
    }

    internal void Sort()
    {
        _opaque.Sort(ByMaterial);
        CutRuns();
        _transparent.Sort(BackToFront);
        _texts.Sort(TextsBackToFront);
    }

    /// <summary>
    /// Groups the sorted opaque draws into runs. Level scenery repeats a few meshes and colours many times:
    /// each run whose shader takes instance matrices costs one call instead of one per object.
    /// </summary>
    private void CutRuns()
    {
        _runs.Clear();
        var opaque = Opaque;
        int start = 0;
        while (start < opaque.Length)
        {
            int end = start + 1;
            while (end < opaque.Length && SameRun(opaque[start], opaque[end])) end++;
            int count = end - start;
            int first = -1;
            var shader = opaque[start].Material.Shader ?? Shader.Default;
            if (count > 1 && shader is not null && shader.DrawsInstances)
            {
                first = _instanceCount;
                EnsureInstances(first + count);
                _instanceCount += count;
                for (int i = 0; i < count; i++)
                {
                    _matrices[first + i] = opaque[start + i].World;
                    _colors[first + i] = Vector4.One;
                    _data[first + i] = Vector4.Zero;
                }
            }
            _runs.Add(new MeshRun { Start = start, Count = count, FirstInstance = first });
            start = end;
        }
    }

    internal void Clear()
    {
        _runs.Clear();
        _opaque.Clear();
        _transparent.Clear();
        _instanced.Clear();
        _texts.Clear();
        _instanceCount = 0;
    }
}
