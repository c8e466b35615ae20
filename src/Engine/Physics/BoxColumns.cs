using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A list of boxes kept as columns of coordinates, so that one box is tested against eight of them at once.
/// Each block of eight also keeps the box around its boxes, in columns of their own: a search tests eight
/// blocks at once and then only the boxes of the blocks it touches (a level's shapes lie in clusters, so
/// most blocks are far from any one box). Boxes that only touch count as overlapping, as in the physics
/// tree's own queries.
/// </summary>
internal sealed class BoxColumns(int capacity)
{
    public const int BlockSize = 8;

    private float[] _minX = new float[Round(capacity)], _minY = new float[Round(capacity)], _minZ = new float[Round(capacity)];
    private float[] _maxX = new float[Round(capacity)], _maxY = new float[Round(capacity)], _maxZ = new float[Round(capacity)];
    // The box around each block's boxes. A coordinate that is not a number makes its block's the same, so that
    // the block is always searched (such a box overlaps every probe, as in the tree).
    private float[] _blockMinX = new float[BlockRound(capacity)], _blockMinY = new float[BlockRound(capacity)], _blockMinZ = new float[BlockRound(capacity)];
    private float[] _blockMaxX = new float[BlockRound(capacity)], _blockMaxY = new float[BlockRound(capacity)], _blockMaxZ = new float[BlockRound(capacity)];
    private int[] _found = new int[Round(capacity)];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(in JBoundingBox box)
    {
        if (Count == _minX.Length) Grow();
        _minX[Count] = box.Min.X;
        _minY[Count] = box.Min.Y;
        _minZ[Count] = box.Min.Z;
        _maxX[Count] = box.Max.X;
        _maxY[Count] = box.Max.Y;
        _maxZ[Count] = box.Max.Z;
        int block = Count / BlockSize;
        // A block's first box starts its box; the others widen it (either side NaN gives NaN).
        bool first = Count % BlockSize == 0;
        _blockMinX[block] = first ? box.Min.X : MathF.Min(_blockMinX[block], box.Min.X);
        _blockMinY[block] = first ? box.Min.Y : MathF.Min(_blockMinY[block], box.Min.Y);
        _blockMinZ[block] = first ? box.Min.Z : MathF.Min(_blockMinZ[block], box.Min.Z);
        _blockMaxX[block] = first ? box.Max.X : MathF.Max(_blockMaxX[block], box.Max.X);
        _blockMaxY[block] = first ? box.Max.Y : MathF.Max(_blockMaxY[block], box.Max.Y);
        _blockMaxZ[block] = first ? box.Max.Z : MathF.Max(_blockMaxZ[block], box.Max.Z);
        Count++;
    }

    /// <summary>The indices of the boxes that overlap <paramref name="box"/>, lowest first; valid until the list next changes or is searched.</summary>
    public ReadOnlySpan<int> Search(in JBoundingBox box)
    {
        var probe = new Probe(box);
        int found = 0;
        int blocks = (Count + BlockSize - 1) / BlockSize;
        for (int group = 0; group < blocks; group += BlockSize)
        {
            for (uint near = Near(probe, _blockMinX, _blockMinY, _blockMinZ, _blockMaxX, _blockMaxY, _blockMaxZ, group, blocks); near != 0; near &= near - 1)
            {
                int at = (group + BitOperations.TrailingZeroCount(near)) * BlockSize;
                for (uint hits = Near(probe, _minX, _minY, _minZ, _maxX, _maxY, _maxZ, at, Count); hits != 0; hits &= hits - 1)
                    _found[found++] = at + BitOperations.TrailingZeroCount(hits);
            }
        }
        return _found.AsSpan(0, found);
    }

    /// <summary>A box to test against the list, its coordinates spread across lanes once for all blocks.</summary>
    private readonly struct Probe(in JBoundingBox box)
    {
        public readonly Vector256<float> MinX = Vector256.Create(box.Min.X), MinY = Vector256.Create(box.Min.Y), MinZ = Vector256.Create(box.Min.Z);
        public readonly Vector256<float> MaxX = Vector256.Create(box.Max.X), MaxY = Vector256.Create(box.Max.Y), MaxZ = Vector256.Create(box.Max.Z);
    }

    /// <summary>Bit k is set when box <c>at + k</c> of the columns (of <paramref name="count"/> boxes) overlaps the probe's box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Near(in Probe probe, float[] minX, float[] minY, float[] minZ, float[] maxX, float[] maxY, float[] maxZ, int at, int count)
    {
        var apart = Vector256.GreaterThan(Vector256.Create(minX, at), probe.MaxX) | Vector256.LessThan(Vector256.Create(maxX, at), probe.MinX) |
                    Vector256.GreaterThan(Vector256.Create(minY, at), probe.MaxY) | Vector256.LessThan(Vector256.Create(maxY, at), probe.MinY) |
                    Vector256.GreaterThan(Vector256.Create(minZ, at), probe.MaxZ) | Vector256.LessThan(Vector256.Create(maxZ, at), probe.MinZ);
        uint mask = ~apart.ExtractMostSignificantBits() & 0xFFu;
        int past = count - at;
        return past >= BlockSize ? mask : mask & ((1u << past) - 1);
    }

    private void Grow()
    {
        int size = _minX.Length * 2;
        Array.Resize(ref _minX, size);
        Array.Resize(ref _minY, size);
        Array.Resize(ref _minZ, size);
        Array.Resize(ref _maxX, size);
        Array.Resize(ref _maxY, size);
        Array.Resize(ref _maxZ, size);
        Array.Resize(ref _found, size);
        int blocks = BlockRound(size);
        Array.Resize(ref _blockMinX, blocks);
        Array.Resize(ref _blockMinY, blocks);
        Array.Resize(ref _blockMinZ, blocks);
        Array.Resize(ref _blockMaxX, blocks);
        Array.Resize(ref _blockMaxY, blocks);
        Array.Resize(ref _blockMaxZ, blocks);
    }

    private static int Round(int capacity) => Math.Max(BlockSize, (capacity + BlockSize - 1) / BlockSize * BlockSize);

    /// <summary>Room for the block boxes of <paramref name="capacity"/> boxes, read eight at a time.</summary>
    private static int BlockRound(int capacity) => Round(Round(capacity) / BlockSize);
}
