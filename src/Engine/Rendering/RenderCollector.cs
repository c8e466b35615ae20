using System.Numerics;

namespace Engine;

/// <summary>The camera a renderer is gathered for, and the queue it adds its draws to.</summary>
internal sealed class RenderCollector
{
    public RenderCollector()
    {
        for (int i = 0; i < InitialRibbons; i++) _ribbons.Add(new Ribbon());
    }

    public RenderQueue Queue { get; } = new();
    public Vector3 CameraPosition { get; private set; }
    public Vector3 CameraForward { get; private set; }
    public Quaternion CameraRotation { get; private set; }

    /// <summary>True when the draws are only counted: renderers then skip what only places, orders or colours them.</summary>
    public bool Counting => Queue.Counting;
    // Read in place: every renderer tests against them, and a copy of six planes each time adds up.
    private Frustum _frustum;
    private Frustum _shadowFrustum;
    private bool _castsShadows;

    public ref readonly Frustum Frustum => ref _frustum;

    public int Culled;

    // Strips drawn this view: pooled and made ahead for the most the shipped levels show at once (a crowd's
    // flying figures), so trails that come and go allocate nothing in play.
    private const int InitialRibbons = 128;
    private readonly List<Ribbon> _ribbons = new(InitialRibbons);
    private int _ribbonsUsed;
    private Vector3[] _scratch = new Vector3[64];

    /// <summary>A strip mesh for one draw of this view.</summary>
    public Ribbon RentRibbon()
    {
        if (_ribbonsUsed == _ribbons.Count) _ribbons.Add(new Ribbon());
        return _ribbons[_ribbonsUsed++];
    }

    /// <summary>A buffer of at least <paramref name="count"/> points, valid until the next call.</summary>
    public Span<Vector3> Scratch(int count)
    {
        if (_scratch.Length < count) _scratch = new Vector3[Math.Max(count, _scratch.Length * 2)];
        return _scratch;
    }

    public void Begin(Vector3 position, Quaternion rotation, in Matrix4x4 viewProjection, in Matrix4x4? shadowViewProjection, bool counting)
    {
        Queue.Clear();
        Queue.Counting = counting;
        _ribbonsUsed = 0;
        _castsShadows = shadowViewProjection.HasValue;
        _shadowFrustum = shadowViewProjection is { } s ? new Frustum(s) : default;
        Culled = 0;
        CameraPosition = position;
        CameraRotation = rotation;
        CameraForward = Vector3.Transform(MathEx.Forward, rotation);
        _frustum = new Frustum(viewProjection);
    }

    /// <summary>Whether something at these bounds outside the view can still throw a shadow into it (when the light casts shadows).</summary>
    public bool CastsIntoView(in Bounds b) => _castsShadows && _shadowFrustum.Intersects(b);

    public float DepthOf(Vector3 world) => Vector3.Dot(world - CameraPosition, CameraForward);

    public float NearestDistance(in Bounds b) => Vector3.Distance(CameraPosition, b.ClosestPoint(CameraPosition));

    /// <summary>Rotation that turns a quad's front (-z) towards the camera, upright with the camera's up.</summary>
    public Quaternion Billboard => CameraRotation;
}
