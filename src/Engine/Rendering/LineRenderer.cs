/*
 * Turns a list of points into a camera-facing strip mesh and queues it as one draw. On each
 * Collect the points are brought into world space in a reused scratch array, bounded, tested
 * against the frustum and only then built into the ribbon, so an off-screen line costs no vertex
 * work. Bounds goes through the same two helpers, so both see the same padded box.
 */
using System.Numerics;

namespace Engine;

/// <summary>A strip through a list of points, turned to face the camera, with width and colour running from the first point to the last.</summary>
public sealed class LineRenderer : Renderer
{
    private static Material? s_material;

    private Vector3[] _positions = Array.Empty<Vector3>();
    [CloneIgnore] private Ribbon? _ribbon;
    /// <summary>
    /// Holds valid points only up to the current count; it grows but never shrinks, so entries
    /// beyond that are stale.
    /// </summary>
    [CloneIgnore] private Vector3[]? _world;

    public LineRenderer() => ShadowCasting = ShadowCastingMode.Off;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Points are world positions; otherwise they are in the object's space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public int PositionCount
    {
        get => _positions.Length;
        // Resizing keeps the points that still fit and adds new ones at the origin; a negative
        // count becomes 0.
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Replaces every point (the count becomes the array's length).</summary>
    public void SetPositions(Vector3[] positions) => _positions = (Vector3[])positions.Clone();

    internal override Material FallbackMaterial => s_material ??= new Material(Shader.Find("Unlit")) { Name = "Line", Transparent = true, DoubleSided = true };

    public override Bounds Bounds =>
        _positions.Length == 0 ? new Bounds(Transform.Position, Vector3.Zero) : PaddedBounds(WorldPoints());

    /// <summary>The points in world space, in a scratch array reused from call to call.</summary>
    private ReadOnlySpan<Vector3> WorldPoints()
    {
        int n = _positions.Length;
        // Growing at least doubles the array, so adding points one by one rarely allocates: going
        // from 4 to 5 points gives room for 8.
        if (_world is null || _world.Length < n) _world = new Vector3[Math.Max(n, (_world?.Length ?? 0) * 2)];
        for (int i = 0; i < n; i++) _world[i] = UseWorldSpace ? _positions[i] : Transform.TransformPoint(_positions[i]);
        return _world.AsSpan(0, n);
    }

    private Bounds PaddedBounds(ReadOnlySpan<Vector3> points)
    {
        var b = new Bounds(points[0], Vector3.Zero);
        for (int i = 1; i < points.Length; i++) b.Encapsulate(points[i]);
        // The points alone have no thickness, so the box grows by the wider end's width on every
        // axis.
        b.Size += new Vector3(MathF.Max(StartWidth, EndWidth));
        return b;
    }

    internal override void Collect(RenderCollector collector)
    {
        // A single point spans no segment to draw.
        if (_positions.Length < 2) return;
        var points = WorldPoints();
        var bounds = PaddedBounds(points);
        if (!collector.Frustum.Intersects(bounds)) return;
        var ribbon = _ribbon ??= new Ribbon();
        // When draws are only counted, the ribbon gets its size but no vertices.
        if (collector.Counting) ribbon.Reserve(points.Length);
        else ribbon.Build(points, collector.CameraPosition, StartWidth, EndWidth, StartColor, EndColor);
        // World is the identity because the vertices are already in world space; the object's
        // matrix would move them twice.
        collector.Queue.Add(new MeshDraw
        {
            Mesh = ribbon.Mesh, Material = MaterialAt(0), Block = ActiveBlock, World = Matrix4x4.Identity,
            CastShadows = false, ReceiveShadows = ReceiveShadows, Visible = true,
            Depth = collector.Counting ? 0f : collector.DepthOf(bounds.Center),
            Nearest = collector.Counting ? 0f : collector.NearestDistance(bounds),
        });
    }
}
