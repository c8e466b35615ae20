namespace Engine;

/// <summary>
/// Where an opaque draw sorts: by material, property block, mesh, shadow mesh and switches, each object
/// known by a number it was given when made, so sorting compares integers and never looks at the objects.
/// Equal keys mean the same objects (unless the numbers ever wrap round, which only costs batching: runs
/// are still cut by reference).
/// </summary>
internal readonly struct DrawKey : IComparable<DrawKey>, IEquatable<DrawKey>
{
    private static int s_lastId;

    private readonly ulong _materialAndBlock;
    private readonly ulong _meshes;
    private readonly int _switches;

    public DrawKey(in MeshDraw d)
    {
        _materialAndBlock = (ulong)(uint)d.Material.DrawId << 32 | (uint)(d.Block?.DrawId ?? 0);
        _meshes = (ulong)(uint)d.Mesh.DrawId << 32 | (uint)(d.ShadowMesh?.DrawId ?? 0);
        _switches = (d.Visible ? 1 : 0) | (d.CastShadows ? 2 : 0) | (d.ReceiveShadows ? 4 : 0);
    }

    /// <summary>A number for a new material, block or mesh (0 stands for none).</summary>
    public static int NextId() => Interlocked.Increment(ref s_lastId);

    public int CompareTo(DrawKey other)
    {
        int c = _materialAndBlock.CompareTo(other._materialAndBlock);
        if (c != 0) return c;
        c = _meshes.CompareTo(other._meshes);
        return c != 0 ? c : _switches.CompareTo(other._switches);
    }

    public bool Equals(DrawKey other) =>
        _materialAndBlock == other._materialAndBlock && _meshes == other._meshes && _switches == other._switches;

    public override bool Equals(object? obj) => obj is DrawKey k && Equals(k);

    public override int GetHashCode() => HashCode.Combine(_materialAndBlock, _meshes, _switches);
}
