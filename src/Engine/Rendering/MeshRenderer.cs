using System.Numerics;

namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, once per material.</summary>
public sealed class MeshRenderer : Renderer
{
    [CloneIgnore] private MeshFilter? _filter;
    // The world box of the last frame, kept while the mesh, its box and the transform stay as they were
    // (most of a level's scenery never moves).
    [CloneIgnore] private Mesh? _boundsMesh;
    [CloneIgnore] private Bounds _boundsLocal;
    [CloneIgnore] private uint _boundsVersion;
    [CloneIgnore] private Bounds _boundsWorld;

    private Mesh? CurrentMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }

    public override Bounds Bounds =>
        CurrentMesh is { } m ? WorldBounds(m) : new Bounds(Transform.Position, Vector3.Zero);

    internal override void Collect(RenderCollector collector)
    {
        var mesh = CurrentMesh;
        if (mesh is null || mesh.VertexCount == 0 || mesh.Triangles.Length == 0) return;
        var bounds = WorldBounds(mesh);
        if (!InView(collector, bounds, out bool visible, out bool casts)) return;
        // A counted draw is not placed.
        QueueDraws(collector, mesh, collector.Counting ? Matrix4x4.Identity : Transform.LocalToWorldMatrix, bounds, visible, casts);
    }

    /// <summary>The mesh's box in the world.</summary>
    private Bounds WorldBounds(Mesh mesh)
    {
        var local = mesh.Bounds;
        var transform = Transform;
        // Read before the matrix: the matrix brought up to date leaves the version as it is.
        uint version = transform.PlacementVersion;
        if (!ReferenceEquals(mesh, _boundsMesh) || version != _boundsVersion || !local.Equals(_boundsLocal))
        {
            _boundsWorld = TransformBounds(local, transform.LocalToWorldMatrix);
            _boundsMesh = mesh;
            _boundsLocal = local;
            _boundsVersion = version;
        }
        return _boundsWorld;
    }

    /// <summary>The world box around a local box carried by <paramref name="m"/>.</summary>
    internal static Bounds TransformBounds(in Bounds local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var y = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        return new Bounds(c, (x + y + z) * 2f);
    }
}
