using System.Numerics;

namespace Engine;

// Draws queued through Graphics during the frame; every camera of the frame draws them, then they are dropped.
public sealed partial class RenderSystem
{
    private readonly List<PendingDraw> _pending = new();
    private readonly List<MaterialPropertyBlock> _blockPool = new();
    private int _blocksUsed;
    private Matrix4x4[] _pendingMatrices = new Matrix4x4[1024];
    private Vector4[] _pendingColors = new Vector4[1024];
    private Vector4[] _pendingData = new Vector4[1024];
    private int _pendingMatrixCount;

    private readonly record struct PendingDraw(Mesh Mesh, Material Material, MaterialPropertyBlock? Block, int First, int Count,
        bool Instanced, bool CastShadows, bool ReceiveShadows, bool Visible);

    /// <summary>Queues a draw for this frame; empty <paramref name="colors"/> mean white, empty <paramref name="data"/> zero.</summary>
    internal void QueueDraw(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> matrices, MaterialPropertyBlock? properties,
        bool instanced, bool castShadows, bool receiveShadows, bool visible = true,
        ReadOnlySpan<Vector4> colors = default, ReadOnlySpan<Vector4> data = default)
    {
        // A frame only counted needs how many instances, not where they stand; nor an instanced draw's block
        // (a single draw's block still sorts it into its run).
        bool reads = Backend.ReadsQueues;
        int first = reads ? KeepInstances(matrices, colors, data) : 0;
        var block = reads || !instanced ? CopyBlock(properties) : null;
        _pending.Add(new PendingDraw(mesh, material, block, first, matrices.Length, instanced, castShadows, receiveShadows, visible));
    }

    private int KeepInstances(ReadOnlySpan<Matrix4x4> matrices, ReadOnlySpan<Vector4> colors, ReadOnlySpan<Vector4> data)
    {
        int first = _pendingMatrixCount;
        int n = matrices.Length;
        if (first + n > _pendingMatrices.Length)
        {
            int size = Math.Max(first + n, _pendingMatrices.Length * 2);
            Array.Resize(ref _pendingMatrices, size);
            Array.Resize(ref _pendingColors, size);
            Array.Resize(ref _pendingData, size);
        }
        matrices.CopyTo(_pendingMatrices.AsSpan(first));
        var c = _pendingColors.AsSpan(first, n);
        if (colors.Length >= n) colors[..n].CopyTo(c);
        else c.Fill(Vector4.One);
        var d = _pendingData.AsSpan(first, n);
        if (data.Length >= n) data[..n].CopyTo(d);
        else d.Clear();
        _pendingMatrixCount += n;
        return first;
    }

    /// <summary>The block's values as they are now (the caller may change its block before the frame is drawn).</summary>
    private MaterialPropertyBlock? CopyBlock(MaterialPropertyBlock? source)
    {
        if (source is null || source.IsEmpty) return null;
        if (_blocksUsed == _blockPool.Count) _blockPool.Add(new MaterialPropertyBlock());
        var copy = _blockPool[_blocksUsed++];
        copy.Values.CopyFrom(source.Values);
        return copy;
    }

    private void AddPending(RenderCollector collector)
    {
        var queue = collector.Queue;
        foreach (var p in _pending)
        {
            if (p.Instanced)
            {
                queue.AddInstanced(p.Mesh, p.Material, p.Block, p.Count, p.CastShadows, p.ReceiveShadows, p.Visible,
                    out var m, out var colors, out var data);
                if (queue.Counting) continue;
                _pendingMatrices.AsSpan(p.First, p.Count).CopyTo(m);
                _pendingColors.AsSpan(p.First, p.Count).CopyTo(colors);
                _pendingData.AsSpan(p.First, p.Count).CopyTo(data);
                continue;
            }
            var world = queue.Counting ? Matrix4x4.Identity : _pendingMatrices[p.First];
            queue.Add(new MeshDraw
            {
                Mesh = p.Mesh, Material = p.Material, Block = p.Block, World = world, CastShadows = p.CastShadows,
                ReceiveShadows = p.ReceiveShadows, Visible = p.Visible, Depth = queue.Counting ? 0f : collector.DepthOf(world.Translation),
            });
        }
    }

    private void ClearPending()
    {
        _pending.Clear();
        _pendingMatrixCount = 0;
        _blocksUsed = 0;
    }
}
