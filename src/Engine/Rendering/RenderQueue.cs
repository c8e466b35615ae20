using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// What one camera draws this frame, gathered by <see cref="RenderSystem"/> and handed to the backend.
/// The lists and instance buffers are reused from frame to frame, so steady frames allocate nothing.
/// </summary>
public sealed class RenderQueue
{
    private static readonly Comparison<TextDraw> TextsBackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);

    private static bool SameRun(in MeshDraw a, in MeshDraw b) =>
        ReferenceEquals(a.Material, b.Material) && ReferenceEquals(a.Block, b.Block) && ReferenceEquals(a.Mesh, b.Mesh)
        && ReferenceEquals(a.ShadowMesh, b.ShadowMesh);

    // Opaque draws as collected, and sorted by key: grouping by material lets the backend skip repeated state
    // and instance repeated meshes. The runs then go out nearest first, so what lies behind fails the depth
    // test before it is shaded.
    private MeshDraw[] _opaque = new MeshDraw[InitialDraws];
    private int _opaqueCount;
    private DrawKey[] _keys = new DrawKey[InitialDraws];
    private int[] _order = new int[InitialDraws];
    private MeshDraw[] _sorted = new MeshDraw[InitialDraws];
    private int _sortedCount;
    private readonly List<MeshDraw> _transparent = new(InitialDraws);
    private float[] _nearness = new float[InitialDraws];
    private readonly List<InstancedDraw> _instanced = new();
    private readonly List<TextDraw> _texts = new();
    private readonly List<MeshRun> _runs = new(InitialDraws);
    private float[] _runNearest = new float[InitialDraws];
    // Sized for the shipped levels' standing crowds, instanced scenery and busy stretches from the start, so
    // the buffers do not grow in the middle of play (level 1 needs more than 1024 instances).
    private const int InitialInstances = 2048;
    private const int InitialDraws = 512;

    // While only counting, the opaque draws are tallied as they come in instead of kept and sorted: a run of
    // draws whose shader takes instance matrices is one call however long, so such a draw adds a call only
    // when it is the first of its key; any other draw is a call of its own.
    private readonly HashSet<DrawKey> _countedRuns = new(InitialDraws);
    private int _countedOpaque, _countedDraws, _countedShadowDraws;
    private long _countedVertices, _countedShadowVertices;

    private Matrix4x4[] _matrices = new Matrix4x4[InitialInstances];
    private Vector4[] _colors = new Vector4[InitialInstances];
    private Vector4[] _data = new Vector4[InitialInstances];
    private int _instanceCount;

    /// <summary>Opaque draws, grouped by material.</summary>
    public ReadOnlySpan<MeshDraw> Opaque => _sorted.AsSpan(0, _sortedCount);

    /// <summary>Alpha-blended draws, farthest first.</summary>
    public ReadOnlySpan<MeshDraw> Transparent => CollectionsMarshal.AsSpan(_transparent);

    /// <summary>The opaque draws cut into runs of the same mesh, material, block and switches, nearest run first.</summary>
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
        else if (Counting) CountOpaque(draw);
        else
        {
            if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
            _opaque[_opaqueCount++] = draw;
        }
    }

    private void CountOpaque(in MeshDraw d)
    {
        _countedOpaque++;
        var shader = d.Material.Shader ?? Shader.Default;
        bool call = shader is null || !shader.DrawsInstances || _countedRuns.Add(new DrawKey(d));
        if (d.Visible)
        {
            if (call) _countedDraws++;
            _countedVertices += d.Mesh.VertexCount;
        }
        if (d.CastShadows)
        {
            if (call) _countedShadowDraws++;
            _countedShadowVertices += (d.ShadowMesh ?? d.Mesh).VertexCount;
        }
    }

    /// <summary>Opaque and transparent draws gathered (also when only counting, where <see cref="Opaque"/> stays empty).</summary>
    internal int MeshDrawCount => _opaqueCount + _countedOpaque + _transparent.Count;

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
        if (!Counting) data.Clear();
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
        draws += 1 + _texts.Count + _countedDraws;
        vertices += _countedVertices;
        if (shadows)
        {
            draws += _countedShadowDraws;
            vertices += _countedShadowVertices;
        }
        foreach (ref readonly var run in OpaqueRuns)
        {
            ref readonly var d = ref _sorted[run.Start];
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

    /// <summary>
    /// True while the queue is gathered only to be counted (the backend reads nothing of it): the draws keep
    /// the order they came in (the opaque ones only tallied), instance buffers are reserved but not filled, and
    /// depths are not worked out.
    /// </summary>
    internal bool Counting { get; set; }

    /// <summary>Unless only counting, groups the opaque draws into runs and puts everything in drawing order.</summary>
    internal void Sort()
    {
        if (Counting) return;
        SortOpaque();
        CutRuns();
        SortRuns();
        SortTransparent();
        _texts.Sort(TextsBackToFront);
    }

    private void SortOpaque()
    {
        var collected = _opaque.AsSpan(0, _opaqueCount);
        int n = collected.Length;
        if (_keys.Length < n)
        {
            int size = Math.Max(n, _keys.Length * 2);
            _keys = new DrawKey[size];
            _order = new int[size];
            _sorted = new MeshDraw[size];
        }
        for (int i = 0; i < n; i++)
        {
            _keys[i] = new DrawKey(collected[i]);
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);
        for (int i = 0; i < n; i++) _sorted[i] = collected[_order[i]];
        _sortedCount = n;
    }

    private void SortRuns()
    {
        var runs = CollectionsMarshal.AsSpan(_runs);
        if (_runNearest.Length < runs.Length) _runNearest = new float[Math.Max(runs.Length, _runNearest.Length * 2)];
        var nearest = _runNearest.AsSpan(0, runs.Length);
        for (int i = 0; i < runs.Length; i++) nearest[i] = runs[i].Nearest;
        nearest.Sort(runs);
    }

    private void SortTransparent()
    {
        var draws = CollectionsMarshal.AsSpan(_transparent);
        if (_nearness.Length < draws.Length) _nearness = new float[Math.Max(draws.Length, _nearness.Length * 2)];
        var nearness = _nearness.AsSpan(0, draws.Length);
        for (int i = 0; i < draws.Length; i++) nearness[i] = -draws[i].Depth;
        nearness.Sort(draws);
    }

    /// <summary>
    /// Groups the sorted opaque draws into runs. Level scenery repeats a few meshes and colours many times:
    /// each run whose shader takes instance matrices costs one call instead of one per object.
    /// </summary>
    private void CutRuns()
    {
        _runs.Clear();
        int n = _opaqueCount;
        int start = 0;
        while (start < n)
        {
            ref readonly var first = ref _opaque[_order[start]];
            int end = start + 1;
            float nearest = first.Nearest;
            while (end < n && _keys[end].Equals(_keys[start]) && SameRun(first, _opaque[_order[end]]))
                nearest = MathF.Min(nearest, _opaque[_order[end++]].Nearest);
            int count = end - start;
            int firstInstance = -1;
            var shader = first.Material.Shader ?? Shader.Default;
            if (count > 1 && shader is not null && shader.DrawsInstances)
            {
                firstInstance = _instanceCount;
                EnsureInstances(firstInstance + count);
                _instanceCount += count;
                for (int i = 0; i < count; i++)
                {
                    _matrices[firstInstance + i] = _sorted[start + i].World;
                    _colors[firstInstance + i] = Vector4.One;
                    _data[firstInstance + i] = Vector4.Zero;
                }
            }
            _runs.Add(new MeshRun { Start = start, Count = count, FirstInstance = firstInstance, Nearest = nearest });
            start = end;
        }
    }

    internal void Clear()
    {
        _runs.Clear();
        // Drawn meshes and materials are not kept alive by the queue after their frame.
        _opaque.AsSpan(0, _opaqueCount).Clear();
        _opaqueCount = 0;
        _countedRuns.Clear();
        _countedOpaque = _countedDraws = _countedShadowDraws = 0;
        _countedVertices = _countedShadowVertices = 0;
        _sorted.AsSpan(0, _sortedCount).Clear();
        _sortedCount = 0;
        _transparent.Clear();
        _instanced.Clear();
        _texts.Clear();
        _instanceCount = 0;
    }
}
