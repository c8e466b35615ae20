using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Draws a world each frame: for every enabled camera (in depth order) it gathers the enabled
/// renderers and the draws queued through <see cref="Graphics"/>, works out the light and its shadow
/// box, and hands the queue to the backend; then it lays out and hands over the UI. The lists are
/// reused, so steady frames allocate nothing here.
/// </summary>
public sealed partial class RenderSystem : IFrameRenderer
{
    private readonly RenderCollector _collector = new();
    private readonly List<Camera> _cameras = new();
    private readonly UIQueue _ui = new();
    private RenderStats _total;
    private float _time;
    private long _lastFrameEnd;
    private long _lastAllocated;
    // Whether _lastAllocated holds the count at the end of the frame before: only while something listens.
    private bool _countingAllocation;

    public RenderSystem(IRenderBackend backend) => Backend = backend;

    public IRenderBackend Backend { get; }

    /// <summary>What the last frame submitted.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>What every frame since installation submitted.</summary>
    public RenderStats Total => _total;

    /// <summary>The last frame's time, draw calls, vertices and allocation (0 unless something listens to <see cref="FrameMeasured"/>).</summary>
    public FrameStats LastFrameStats { get; private set; }

    /// <summary>
    /// Raised at the end of every frame, after the swap, with that frame's figures. The process-wide
    /// allocation walks every thread, so it is only counted while something listens; a listener's first
    /// frame is counted from its drawing, like the first frame of all.
    /// </summary>
    public event Action<FrameStats>? FrameMeasured;

    /// <summary>Installs a render system on <paramref name="world"/>, drawing through <paramref name="backend"/> (default: <see cref="Graphics.Backend"/>, headless unless a window is open).</summary>
    public static RenderSystem Install(World world, IRenderBackend? backend = null)
    {
        var system = new RenderSystem(backend ?? Graphics.Backend);
        world.Renderer = system;
        return system;
    }

    /// <summary>The render system drawing <paramref name="world"/>, or null.</summary>
    public static RenderSystem? Of(World world) => world.Renderer as RenderSystem;

    /// <summary>Writes a PNG of the next drawn frame (window runs; headless writes a warning instead).</summary>
    public void RequestScreenshot(string path) => Backend.RequestScreenshot(path);

    public void Render(World world)
    {
        int width = Math.Max(1, world.Screen.Width);
        int height = Math.Max(1, world.Screen.Height);
        var stats = new RenderStats { Frames = 1 };
        var registry = RenderRegistry.Of(world);
        _time = world.TimeState.GameTime;
        // The first frame is timed from here; every later one from the end of the frame before.
        if (_lastFrameEnd == 0) _lastFrameEnd = Stopwatch.GetTimestamp();
        if (FrameMeasured is not null && !_countingAllocation)
        {
            _lastAllocated = GC.GetTotalAllocatedBytes(true);
            _countingAllocation = true;
        }

        Backend.BeginFrame(width, height);
        SortCameras(registry.Cameras);
        foreach (var camera in _cameras) RenderCamera(camera, registry, ref stats);
        if (_cameras.Count == 0)
        {
            // Nothing to look through: still clear to the sky so the UI has a clean background.
            _collector.Queue.Clear();
            Backend.RenderView(EmptyView(width, height), _collector.Queue);
        }

        CollectUI(world, width, height);
        stats.UIDraws = _ui.Draws.Length;
        stats.DrawCalls += stats.UIDraws;
        Backend.RenderUI(_ui, width, height);
        Backend.EndFrame();

        ClearPending();
        LastFrame = stats;
        _total.Add(stats);
        Measure(world.TimeState.FrameCount, stats);
    }

    private void Measure(int frame, in RenderStats stats)
    {
        long now = Stopwatch.GetTimestamp();
        var listeners = FrameMeasured;
        bool counted = listeners is not null && _countingAllocation;
        long allocated = counted ? GC.GetTotalAllocatedBytes(true) : 0;
        var figures = new FrameStats(frame, Stopwatch.GetElapsedTime(_lastFrameEnd, now).TotalMilliseconds,
            stats.DrawCalls, stats.Vertices, counted ? allocated - _lastAllocated : 0);
        LastFrameStats = figures;
        _lastFrameEnd = now;
        _countingAllocation = counted;
        if (listeners is null) return;
        // What the listeners allocate (none should) is not charged to the next frame. They run on this thread,
        // whose own count is cheap to read; the process-wide count walks every thread and is read once a frame.
        long listenersStart = GC.GetAllocatedBytesForCurrentThread();
        listeners(figures);
        _lastAllocated = allocated + GC.GetAllocatedBytesForCurrentThread() - listenersStart;
    }

    private void SortCameras(List<Camera> cameras)
    {
        _cameras.Clear();
        foreach (var c in cameras)
        {
            if (!c.GameObject.ActiveInHierarchy) continue;
            // Insertion keeps enable order among equal depths.
            int i = _cameras.Count;
            while (i > 0 && _cameras[i - 1].Depth > c.Depth) i--;
            _cameras.Insert(i, c);
        }
    }

    private void RenderCamera(Camera camera, RenderRegistry registry, ref RenderStats stats)
    {
        int w = Math.Max(1, camera.PixelWidth);
        int h = Math.Max(1, camera.PixelHeight);
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var view = CameraMath.View(position, rotation);
        var projection = CameraMath.Perspective(camera.FieldOfView, (float)w / h, camera.NearClipPlane, camera.FarClipPlane);
        var light = BuildLight(registry, position, Vector3.Transform(MathEx.Forward, rotation));

        _collector.Begin(position, rotation, view * projection, light.Shadows ? light.ShadowViewProjection : null, !Backend.ReadsQueues);
        // Collecting never enables or disables a renderer, so the lists hold still while they are walked.
        var renderers = CollectionsMarshal.AsSpan(registry.Renderers);
        var idle = CollectionsMarshal.AsSpan(registry.Idle);
        int mask = camera.CullingMask;
        for (int i = 0; i < renderers.Length; i++)
        {
            if (idle[i]) continue;
            var r = renderers[i];
            // A camera that sees every layer need not read each renderer's object for its layer.
            if (mask != -1 && (mask & (1 << r.GameObject.Layer)) == 0) continue;
            r.Collect(_collector);
        }
        AddPending(_collector);
        var queue = _collector.Queue;
        queue.Sort();

        stats.Views++;
        stats.MeshDraws += queue.MeshDrawCount;
        stats.InstancedDraws += queue.Instanced.Length;
        foreach (ref readonly var d in queue.Instanced) stats.Instances += d.Count;
        stats.TextDraws += queue.Texts.Length;
        stats.Culled += _collector.Culled;
        queue.CountDraws(light.Shadows && light.ShadowStrength > 0f, ref stats.DrawCalls, ref stats.Vertices);

        var target = camera.TargetTexture;
        if (target is not null && !target.IsCreated) target.Create();
        Backend.RenderView(new RenderView
        {
            View = view, Projection = projection, Position = position, Target = target,
            Width = w, Height = h, RenderScale = target is null ? RenderPipelineSettings.Active.RenderScale : 1f,
            ClearMode = camera.ClearMode, Background = camera.BackgroundColor,
            SkyTop = camera.SkyTopColor, SkyHorizon = camera.SkyHorizonColor, Light = light,
            Time = _time,
        }, queue);
    }

    private static RenderView EmptyView(int width, int height) => new()
    {
        View = Matrix4x4.Identity, Projection = Matrix4x4.Identity, Width = width, Height = height,
        RenderScale = 1f, ClearMode = CameraClearMode.Sky,
        SkyTop = Camera.DefaultSkyTop, SkyHorizon = Camera.DefaultSkyHorizon,
        Light = new MainLight { Direction = Light.DefaultDirection },
    };

    /// <summary>The first enabled light (or the default one) with the shadow box fitted in front of the camera.</summary>
    internal static MainLight BuildLight(RenderRegistry registry, Vector3 cameraPosition, Vector3 cameraForward)
    {
        Light? light = null;
        foreach (var l in registry.Lights)
            if (l.GameObject.ActiveInHierarchy) { light = l; break; }

        var settings = RenderPipelineSettings.Active;
        var dir = light is null ? Light.DefaultDirection : MathEx.Normalized(light.Direction);
        if (dir == Vector3.Zero) dir = Light.DefaultDirection;
        var color = light is null ? Light.DefaultColor * Light.DefaultIntensity : light.Color * light.Intensity;
        color.A = 1f;
        bool shadows = settings.ShadowsEnabled && (light?.Shadows ?? true);
        return new MainLight
        {
            Direction = dir,
            Color = color,
            Ambient = light?.Ambient ?? Light.DefaultAmbient,
            Shadows = shadows,
            ShadowStrength = light?.ShadowStrength ?? Light.DefaultShadowStrength,
            ShadowResolution = settings.MainLightShadowmapResolution,
            ShadowRadius = ShadowRadius(settings.ShadowDistance),
            ShadowViewProjection = ShadowMatrix(dir, cameraPosition, cameraForward, settings.ShadowDistance, settings.MainLightShadowmapResolution),
        };
    }

    /// <summary>
    /// An orthographic box along the light covering a sphere of half the shadow distance in front of the
    /// camera. Its centre moves in whole shadow-map texels so shadow edges do not shimmer as the camera moves.
    /// </summary>
    internal static Matrix4x4 ShadowMatrix(Vector3 lightDir, Vector3 cameraPosition, Vector3 cameraForward, float distance, int resolution)
    {
        float radius = ShadowRadius(distance);
        var rotation = MathEx.LookRotation(lightDir, MathF.Abs(lightDir.Y) > 0.99f ? MathEx.Forward : MathEx.Up);
        var toLight = Quaternion.Conjugate(rotation);
        var center = Vector3.Transform(cameraPosition + cameraForward * radius, toLight);
        float texel = 2f * radius / resolution;
        center.X = MathF.Floor(center.X / texel) * texel;
        center.Y = MathF.Floor(center.Y / texel) * texel;
        var eye = Vector3.Transform(center, rotation) - lightDir * (radius * 3f);
        return CameraMath.View(eye, rotation) * CameraMath.Orthographic(radius, radius, 0f, radius * ShadowDepthInRadii);
    }

    /// <summary>The shadow box's depth, in shadow radii (the eye stands three radii back from the centre).</summary>
    internal const float ShadowDepthInRadii = 6f;

    private static float ShadowRadius(float distance) => MathF.Max(1f, distance * 0.5f);
}
