using System.Numerics;

namespace Engine;

/// <summary>
/// A perspective eye at its object's transform, looking along the object's forward (+z). Screen points
/// are in pixels with the origin at the bottom left and y up (as <see cref="Input"/> reports them);
/// viewport points run 0..1 over the same area. Cameras draw in <see cref="Depth"/> order.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit per layer; all by default).</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    internal static readonly Color DefaultSkyTop = new(0.53f, 0.76f, 0.97f);
    internal static readonly Color DefaultSkyHorizon = new(0.80f, 0.96f, 1.00f);

    /// <summary>Sky gradient: pale blue at the top of the screen to light cyan at the bottom.</summary>
    public Color SkyTopColor { get; set; } = DefaultSkyTop;
    public Color SkyHorizonColor { get; set; } = DefaultSkyHorizon;

    /// <summary>Draw into this texture instead of the window (no render scale, no UI).</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? Main
    {
        get
        {
            // Per-frame code asks often; the answer only changes with the cameras, activity, parents or tags.
            var world = World.Current;
            var registry = RenderRegistry.Of(world);
            if (registry.MainCameraStamp == world.HierarchyStamp) return registry.MainCamera;
            registry.MainCamera = FindMain(registry.Cameras);
            registry.MainCameraStamp = world.HierarchyStamp;
            return registry.MainCamera;
        }
    }

    private static Camera? FindMain(List<Camera> cameras)
    {
        Camera? first = null;
        foreach (var c in cameras)
        {
            if (!c.GameObject.ActiveInHierarchy) continue;
            if (c.CompareTag(MainCameraTag)) return c;
            first ??= c;
        }
        return first;
    }

    public int PixelWidth => TargetTexture?.Width ?? (GameObject.World ?? World.Current).Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? (GameObject.World ?? World.Current).Screen.Height;
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    public Matrix4x4 WorldToCameraMatrix => CameraMath.View(Transform.Position, Transform.Rotation);
    public Matrix4x4 ProjectionMatrix => CameraMath.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>Pixel position (x, y) and distance in front of the camera (z, negative behind it) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    /// <summary>The ray from the near plane through a pixel position.</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        ViewportPointToRay(new Vector2(screen.X / PixelWidth, screen.Y / PixelHeight));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var dir = ViewDirection(viewport);
        var rot = Transform.Rotation;
        var worldDir = Vector3.Normalize(Vector3.Transform(dir, rot));
        // Start on the near plane: the view-space direction has z = 1, so scaling it by near reaches that plane.
        var origin = Transform.Position + Vector3.Transform(dir * NearClipPlane, rot);
        return new Ray(origin, worldDir);
    }

    /// <summary>The world point at viewport (x, y) and <paramref name="viewport"/>.Z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        Transform.Position + Vector3.Transform(ViewDirection(new Vector2(viewport.X, viewport.Y)) * viewport.Z, Transform.Rotation);

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>View-space direction with z = 1 through a viewport point.</summary>
    private Vector3 ViewDirection(Vector2 viewport)
    {
        float tan = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        return new Vector3((viewport.X * 2f - 1f) * tan * Aspect, (viewport.Y * 2f - 1f) * tan, 1f);
    }

    protected internal override void OnEnable()
    {
        RenderRegistry.Of(this).Cameras.Add(this);
        GameObject.World?.HierarchyChanged();
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(this).Cameras.Remove(this);
        GameObject.World?.HierarchyChanged();
    }
}
