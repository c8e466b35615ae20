using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Reusable conversion buffers for mesh uploads, so re-uploading a changed mesh allocates nothing once they have grown.</summary>
internal sealed class VertexScratch
{
    private byte[] _a = new byte[1 << 16];
    private byte[] _b = new byte[1 << 16];
    private bool _useB;
    private ushort[] _indices = new ushort[1 << 12];

    /// <summary>The first <paramref name="count"/> triangle indices as 16-bit values (the mesh has at most 65535 vertices).</summary>
    public ReadOnlySpan<ushort> Indices(int[] triangles, int count)
    {
        if (_indices.Length < count) _indices = new ushort[Math.Max(count, _indices.Length * 2)];
        for (int i = 0; i < count; i++) _indices[i] = (ushort)triangles[i];
        return _indices.AsSpan(0, count);
    }

    /// <summary>A buffer of <paramref name="n"/> T; two calls in a row return different buffers (bone indices and weights are built together).</summary>
    public Span<T> Get<T>(int n) where T : unmanaged
    {
        int bytes = n * Marshal.SizeOf<T>();
        ref var buffer = ref _useB ? ref _b : ref _a;
        _useB = !_useB;
        if (buffer.Length < bytes) buffer = new byte[Math.Max(bytes, buffer.Length * 2)];
        return MemoryMarshal.Cast<byte, T>(buffer.AsSpan(0, bytes));
    }

    public void Bones(BoneWeight[] weights, int[]? map, int n, out ReadOnlySpan<byte> indices, out ReadOnlySpan<byte> boneWeights)
    {
        var ids = Get<Vector4>(n);
        var w = Get<Vector4>(n);
        for (int i = 0; i < n; i++)
        {
            int v = map is null ? i : map[i];
            var b = v < weights.Length ? weights[v] : default;
            ids[i] = new Vector4(b.BoneIndex0, b.BoneIndex1, b.BoneIndex2, b.BoneIndex3);
            w[i] = new Vector4(b.Weight0, b.Weight1, b.Weight2, b.Weight3);
        }
        indices = MemoryMarshal.AsBytes(ids);
        boneWeights = MemoryMarshal.AsBytes(w);
    }

    /// <summary>A texture-coordinate set as four components (two-component sets get z = w = 0).</summary>
    public ReadOnlySpan<byte> Uv4(Mesh mesh, int channel, int[]? map, int n)
    {
        var four = mesh.GetUVs4(channel);
        var two = mesh.GetUVs(channel);
        if (four is not null && map is null && four.Length >= n) return MemoryMarshal.AsBytes(four.AsSpan(0, n));
        var dst = Get<Vector4>(n);
        for (int i = 0; i < n; i++)
        {
            int v = map is null ? i : map[i];
            dst[i] = four is not null && v < four.Length ? four[v]
                : two is not null && v < two.Length ? new Vector4(two[v], 0, 0) : Vector4.Zero;
        }
        return MemoryMarshal.AsBytes(dst);
    }
}
