using System.Numerics;

namespace Engine;

// Draws queued through Graphics during the frame; every camera of the frame draws them, then they are dropped.
public sealed partial class RenderSystem
{
    private readonly List<PendingDraw> _pending = new();
    private readonly List<MaterialPropertyBlock> _blockPool = new();
    private int _blocksUsed;
    private Matrix4x4[] _pendingMatrices = new Matrix4x4[256];
    private int _pendingMatrixCount;

    private readonly record struct PendingDraw(Mesh Mesh, Material Material, MaterialPropertyBlock? Block, int First, int Count,
        bool Instanced, bool CastShadows, bool ReceiveShadows);

    internal void QueueDraw(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> matrices, MaterialPropertyBlock? properties,
        bool instanced, bool castShadows, bool receiveShadows)
    {
        int first = _pendingMatrixCount;
        if (first + matrices.Length > _pendingMatrices.Length)
            Array.Resize(ref _pendingMatrices, Math.Max(first + matrices.Length, _pendingMatrices.Length * 2));
        matrices.CopyTo(_pendingMatrices.AsSpan(first));
        _pendingMatrixCount += matrices.Length;
        _pending.Add(new PendingDraw(mesh, material, CopyBlock(properties), first, matrices.Length, instanced, castShadows, receiveShadows));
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
            var matrices = _pendingMatrices.AsSpan(p.First, p.Count);
            if (p.Instanced)
            {
                queue.AddInstanced(p.Mesh, p.Material, p.Block, p.Count, p.CastShadows, p.ReceiveShadows, out var m, out var colors);
                matrices.CopyTo(m);
                colors.Fill(Vector4.One);
                continue;
            }
            var world = matrices[0];
            queue.Add(new MeshDraw
            {
                Mesh = p.Mesh, Material = p.Material, Block = p.Block, World = world, CastShadows = p.CastShadows,
                ReceiveShadows = p.ReceiveShadows, Visible = true, Depth = collector.DepthOf(world.Translation),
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
