using System.Numerics;

namespace Engine;

/// <summary>
/// A fading strip behind a moving object: while <see cref="Emitting"/> it drops a point whenever the
/// object has moved <see cref="MinVertexDistance"/> from the last one, each point lives <see cref="Time"/>
/// seconds of game time, and the strip runs from the object (start width and colour) to the oldest
/// point (end width and colour). Points are kept while the renderer is disabled and expire by age when
/// it is enabled again.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private static Material? s_material;

    // Room for a fast object's points from the start: a trail that grows while it flies allocates during play.
    private const int InitialCapacity = 64;

    private Vector3[] _points = new Vector3[InitialCapacity];
    private float[] _times = new float[InitialCapacity];
    private int _first;
    private int _count;

    public TrailRenderer() => ShadowCasting = ShadowCastingMode.Off;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.1f;
    public bool Emitting { get; set; } = true;

    /// <summary>Points currently alive (oldest first in <see cref="GetPosition"/>).</summary>
    public int PositionCount => _count;

    public Vector3 GetPosition(int index) => _points[(_first + index) % _points.Length];

    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    internal override Material FallbackMaterial => s_material ??= new Material(Shader.Find("Unlit")) { Name = "Trail", Transparent = true, DoubleSided = true };

    protected internal override void LateUpdate()
    {
        float now = Engine.Time.GameTime;
        while (_count > 0 && now - _times[_first] > Time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        var head = Transform.Position;
        if (_count > 0 && Vector3.Distance(GetPosition(_count - 1), head) < MinVertexDistance) return;
        if (_count == _points.Length) Grow();
        int i = (_first + _count) % _points.Length;
        _points[i] = head;
        _times[i] = now;
        _count++;
    }

    private void Grow()
    {
        var points = new Vector3[_points.Length * 2];
        var times = new float[_times.Length * 2];
        for (int k = 0; k < _count; k++)
        {
            points[k] = _points[(_first + k) % _points.Length];
            times[k] = _times[(_first + k) % _times.Length];
        }
        _points = points;
        _times = times;
        _first = 0;
    }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, Vector3.Zero);
            for (int k = 0; k < _count; k++) b.Encapsulate(GetPosition(k));
            b.Size += new Vector3(MathF.Max(StartWidth, EndWidth));
            return b;
        }
    }

    internal override void Collect(RenderCollector collector)
    {
        if (_count == 0) return;
        // Newest first, led by the object itself while emitting.
        bool lead = Emitting && Vector3.Distance(GetPosition(_count - 1), Transform.Position) > 1e-5f;
        int n = _count + (lead ? 1 : 0);
        if (n < 2 || !collector.Frustum.Intersects(Bounds)) return;
        var ribbon = collector.RentRibbon();
        if (collector.Counting) ribbon.Reserve(n);
        else
        {
            var strip = collector.Scratch(n);
            int j = 0;
            if (lead) strip[j++] = Transform.Position;
            for (int k = _count - 1; k >= 0; k--) strip[j++] = GetPosition(k);
            ribbon.Build(strip[..n], collector.CameraPosition, StartWidth, EndWidth, StartColor, EndColor);
        }
        collector.Queue.Add(new MeshDraw
        {
            Mesh = ribbon.Mesh, Material = MaterialAt(0), Block = ActiveBlock, World = Matrix4x4.Identity,
            CastShadows = false, ReceiveShadows = false, Visible = true,
            Depth = collector.Counting ? 0f : collector.DepthOf(Transform.Position),
        });
    }
}
