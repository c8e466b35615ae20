using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A list of boxes kept as columns of coordinates, so that one box is tested against eight of them at once.
/// Boxes that only touch count as overlapping, as in the physics tree's own queries.
/// </summary>
internal sealed class BoxColumns(int capacity)
{
    public const int BlockSize = 8;

    private float[] _minX = new float[Round(capacity)], _minY = new float[Round(capacity)], _minZ = new float[Round(capacity)];
    private float[] _maxX = new float[Round(capacity)], _maxY = new float[Round(capacity)], _maxZ = new float[Round(capacity)];

    public int Count { get; private set; }

    /// <summary>Blocks of <see cref="BlockSize"/> boxes that hold the list.</summary>
    public int Blocks => (Count + BlockSize - 1) / BlockSize;

    public void Clear() => Count = 0;

    public void Add(in JBoundingBox box)
    {
        if (Count == _minX.Length)
        {
            int size = _minX.Length * 2;
            Array.Resize(ref _minX, size);
            Array.Resize(ref _minY, size);
            Array.Resize(ref _minZ, size);
            Array.Resize(ref _maxX, size);
            Array.Resize(ref _maxY, size);
            Array.Resize(ref _maxZ, size);
        }
        _minX[Count] = box.Min.X;
        _minY[Count] = box.Min.Y;
        _minZ[Count] = box.Min.Z;
        _maxX[Count] = box.Max.X;
        _maxY[Count] = box.Max.Y;
        _maxZ[Count] = box.Max.Z;
        Count++;
    }

    /// <summary>A box to test against the list, its coordinates spread across lanes once for all blocks.</summary>
    public readonly struct Probe(in JBoundingBox box)
    {
        public readonly Vector256<float> MinX = Vector256.Create(box.Min.X), MinY = Vector256.Create(box.Min.Y), MinZ = Vector256.Create(box.Min.Z);
        public readonly Vector256<float> MaxX = Vector256.Create(box.Max.X), MaxY = Vector256.Create(box.Max.Y), MaxZ = Vector256.Create(box.Max.Z);
    }

    /// <summary>Bit k is set when box <c>block * BlockSize + k</c> of the list overlaps the probe's box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint Overlaps(in Probe probe, int block)
    {
        int at = block * BlockSize;
        var apart = Vector256.GreaterThan(Vector256.Create(_minX, at), probe.MaxX) | Vector256.LessThan(Vector256.Create(_maxX, at), probe.MinX) |
                    Vector256.GreaterThan(Vector256.Create(_minY, at), probe.MaxY) | Vector256.LessThan(Vector256.Create(_maxY, at), probe.MinY) |
                    Vector256.GreaterThan(Vector256.Create(_minZ, at), probe.MaxZ) | Vector256.LessThan(Vector256.Create(_maxZ, at), probe.MinZ);
        uint mask = ~apart.ExtractMostSignificantBits() & 0xFFu;
        int past = Count - at;
        return past >= BlockSize ? mask : mask & ((1u << past) - 1);
    }

    private static int Round(int capacity) => Math.Max(BlockSize, (capacity + BlockSize - 1) / BlockSize * BlockSize);
}
