using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Draws frames into the raylib window with our own GL state: meshes go to the GPU through rlgl vertex
/// arrays, every draw sets its shader's uniforms from the material and property block, the directional
/// light renders a depth map first, and the 3D pass goes into a smaller texture when the render scale is
/// below 1. The left-handed world is handed over unchanged: the projection keeps +x on the right, so the
/// clockwise front faces of our meshes are wound clockwise on screen and GL's front-face culling is used.
/// Only the UI uses raylib's 2D batch. Must only exist while the window is open.
/// </summary>
public sealed unsafe partial class RaylibBackend : IRenderBackend
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int SweepInterval = 600;

    private readonly VertexScratch _scratch = new();
    private readonly ConditionalWeakTable<Mesh, GpuMesh> _meshes = new();
    private readonly List<(WeakReference<Mesh> Mesh, GpuMesh Gpu)> _meshList = new();
    private readonly Dictionary<Shader, GpuProgram> _programs = new();
    // The program each shader draws into the shadow map with: its "NAME_shadow" variant, else the plain depth program.
    private readonly Dictionary<Shader, GpuProgram?> _shadowPrograms = new();
    private readonly GpuTextures _textures = new();
    private readonly ShadowMap _shadow = new();
    private readonly Mesh _screenQuad = PrimitiveMeshes.Quad();
    private readonly int _windowMsaa;
    private RenderTarget? _scaled;
    private uint _matrixBuffer;
    private uint _colorBuffer;
    private uint _dataBuffer;
    private int _instanceCapacity;
    private string? _screenshotPath;
    private int _viewStamp;
    private int _frame;
    private int _appliedMsaa = -1;
    private bool _scaledMsaaNoted;
    private GpuProgram? _current;

    // What the last draw left set, so runs of draws with the same material skip redundant GL calls.
    private Material? _lastMaterial;
    private MaterialPropertyBlock? _lastBlock;
    private int _cull = -1;

    // Where the opaque pass is flushed halfway (see Sent); -1 once it has been.
    private long _flushAt = -1;
    private long _sent;

    // Whether an instanced draw has left the instance inputs pointing at its buffers (unknown at the start, so reset).
    private bool _instanceInputsUsed = true;

    /// <param name="windowMsaa">Samples per pixel the window was opened with (1: none).</param>
    internal RaylibBackend(int windowMsaa) => _windowMsaa = windowMsaa;

    public bool IsHeadless => false;

    public void BeginFrame(int width, int height)
    {
        Raylib.BeginDrawing();
        ApplyMsaa();
    }

    public void RenderView(in RenderView view, RenderQueue queue)
    {
        // Anything raylib has batched so far must reach the screen before our immediate draws.
        Rlgl.DrawRenderBatchActive();
        int fbw = Raylib.GetRenderWidth();
        int fbh = Raylib.GetRenderHeight();
        RenderTarget? target = null;
        bool scaled = false;
        if (view.Target is { } texture) target = _textures.Target(texture);
        else if (view.RenderScale < 0.999f)
        {
            target = ScaledTarget(fbw, fbh, view.RenderScale);
            scaled = true;
        }

        _viewStamp++;
        _current = null;
        _lastMaterial = null;
        _lastBlock = null;
        _cull = -1;
        UploadInstances(queue);
        ResetInstanceDefaults();
        bool shadows = view.Light.Shadows && view.Light.ShadowStrength > 0f;
        if (shadows) ShadowPass(view, queue);

        int w = target?.Width ?? fbw;
        int h = target?.Height ?? fbh;
        if (target is not null) Rlgl.EnableFramebuffer(target.Fbo);
        Rlgl.Viewport(0, 0, w, h);
        Clear(view);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(GpuProgram.ShadowUnit);
            Rlgl.EnableTexture(_shadow.Depth);
            Rlgl.ActiveTextureSlot(0);
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        var opaque = queue.Opaque;
        _flushAt = OpaqueVertices(queue) / 2;
        _sent = 0;
        foreach (ref readonly var run in queue.OpaqueRuns)
        {
            ref readonly var d = ref opaque[run.Start];
            if (!d.Visible) continue;
            DrawRun(opaque, run, view, shadows);
            Sent((long)run.Count * d.Mesh.VertexCount);
        }
        foreach (ref readonly var d in queue.Instanced)
        {
            if (!d.Visible || d.Material.Transparent) continue;
            DrawInstanced(d, view, shadows);
        }
        if (view.ClearMode == CameraClearMode.Sky) DrawSky(view);

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        foreach (ref readonly var d in queue.Transparent)
            if (d.Visible) DrawMesh(d, view, shadows);
        foreach (ref readonly var d in queue.Instanced)
            if (d.Visible && d.Material.Transparent) DrawInstanced(d, view, shadows);
        DrawTexts(view, queue);

        RestoreState();
        if (target is not null)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, fbw, fbh);
        }
        if (scaled) Blit(_scaled!, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static long OpaqueVertices(RenderQueue queue)
    {
        long n = 0;
        var opaque = queue.Opaque;
        foreach (ref readonly var run in queue.OpaqueRuns)
            if (opaque[run.Start].Visible) n += (long)run.Count * opaque[run.Start].Mesh.VertexCount;
        return n;
    }

    /// <summary>
    /// Counts vertices sent in the opaque pass and flushes once half are out. The software renderer shades a
    /// pass only when it is flushed, so its threads then shade the first half while this thread sends the rest
    /// (about 1.7 ms off a 13 ms frame). The instanced draws after the runs are left out of the count: they are
    /// crowds of small figures, many corners and few pixels, and counted they put the flush late, leaving the
    /// threads idle while this thread sets up figures (level 8 about 0.4 ms).
    /// </summary>
    private void Sent(long vertices)
    {
        if (_flushAt < 0) return;
        _sent += vertices;
        if (_sent < _flushAt) return;
        NativeGL.Flush();
        _flushAt = -1;
    }

    private void RestoreState()
    {
        ResetInstanceDefaults();
        Rlgl.DisableVertexArray();
        _lastMaterial = null;
        _lastBlock = null;
        _cull = -1;
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        _current = null;
    }

    public void EndFrame()
    {
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
        if (++_frame % SweepInterval == 0) SweepMeshes();
    }

    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    /// <summary>False once a screenshot could not be written (its error line says why).</summary>
    public bool ScreenshotsSucceeded { get; private set; } = true;

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string? problem = ScreenshotFile.Problem(path);
        if (problem is null)
        {
            var image = Raylib.LoadImageFromScreen();
            if (!Raylib.ExportImage(image, path)) problem = "the image could not be exported";
            Raylib.UnloadImage(image);
        }
        if (problem is null)
        {
            Log.Info($"[Screenshot] saved {path}");
            return;
        }
        Log.Error($"[Screenshot] could not write {path}: {problem}");
        ScreenshotsSucceeded = false;
    }

    // ---------------------------------------------------------------- drawing

    private void Clear(in RenderView view)
    {
        switch (view.ClearMode)
        {
            case CameraClearMode.DepthOnly:
                Rlgl.EnableDepthMask();
                NativeGL.Clear(NativeGL.DepthBufferBit);
                return;
            case CameraClearMode.SolidColor:
                ClearColor(view.Background);
                Rlgl.ClearScreenBuffers();
                return;
            default:
                ClearColor(view.SkyHorizon);
                Rlgl.ClearScreenBuffers();
                return;
        }
    }

    /// <summary>
    /// The sky after the opaque draws: it lies on the far plane, so only the pixels they left empty are shaded.
    /// Transparent draws come after it, blending over it.
    /// </summary>
    private void DrawSky(in RenderView view)
    {
        var program = ProgramFor(Shader.Find("Sky"));
        if (program is null) return;
        Rlgl.DisableDepthMask();
        Cull(-2);
        Rlgl.EnableShader(program.Id);
        _current = program;
        GpuProgram.SetVector(program.SkyTop, view.SkyTop.ToVector4());
        GpuProgram.SetVector(program.SkyHorizon, view.SkyHorizon.ToVector4());
        ResetInstanceDefaults();
        MeshFor(_screenQuad).Draw();
    }

    private static void ClearColor(Color c) =>
        Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(MathEx.Clamp01(v) * 255f);

    private void DrawMesh(in MeshDraw d, in RenderView view, bool shadows)
    {
        var program = Prepare(d.Material, d.Block, d.ReceiveShadows, view, shadows);
        if (program is null) return;
        GpuProgram.SetMatrix(program.Model, d.World);
        ResetInstanceDefaults();
        MeshFor(d.Mesh).Draw();
    }

    private void DrawRun(ReadOnlySpan<MeshDraw> opaque, in MeshRun run, in RenderView view, bool shadows)
    {
        ref readonly var d = ref opaque[run.Start];
        var program = Prepare(d.Material, d.Block, d.ReceiveShadows, view, shadows);
        if (program is null) return;
        DrawRunMesh(MeshFor(d.Mesh), program, opaque, run);
    }

    /// <summary>The run's mesh at each of its matrices: one instanced call, or one call per draw.</summary>
    private void DrawRunMesh(GpuMesh mesh, GpuProgram program, ReadOnlySpan<MeshDraw> opaque, in MeshRun run)
    {
        if (run.Instanced)
        {
            DrawInstances(mesh, program, run.FirstInstance, run.Count);
            return;
        }
        ResetInstanceDefaults();
        for (int i = run.Start; i < run.Start + run.Count; i++)
        {
            GpuProgram.SetMatrix(program.Model, opaque[i].World);
            mesh.Draw();
        }
    }

    private void DrawInstanced(in InstancedDraw d, in RenderView view, bool shadows)
    {
        var program = Prepare(d.Material, d.Block, d.ReceiveShadows, view, shadows);
        if (program is null) return;
        DrawInstances(MeshFor(d.Mesh), program, d.First, d.Count);
    }

    /// <summary>One call for instances <paramref name="first"/>.. of the uploaded instance buffers.</summary>
    private void DrawInstances(GpuMesh mesh, GpuProgram program, int first, int count)
    {
        GpuProgram.SetMatrix(program.Model, Matrix4x4.Identity);
        mesh.DrawInstanced(_matrixBuffer, _colorBuffer, _dataBuffer, first, count);
        _instanceInputsUsed = true;
    }

    /// <summary>Program, material values, shadow switch and culling for a draw, each set only when it differs from the last draw's.</summary>
    private GpuProgram? Prepare(Material material, MaterialPropertyBlock? block, bool receiveShadows, in RenderView view, bool shadows)
    {
        var before = _current;
        var program = Use(material, view, shadows);
        if (program is null) return null;
        if (!ReferenceEquals(program, before) || !ReferenceEquals(material, _lastMaterial) || !ReferenceEquals(block, _lastBlock))
        {
            program.SetProperties(material, block, _textures);
            _lastMaterial = material;
            _lastBlock = block;
        }
        program.SetReceiveShadows(receiveShadows);
        Cull(material.DoubleSided ? -2 : CullFront);
        return program;
    }

    /// <summary>Culling by our winding: front faces are clockwise on screen, so GL's front faces are culled; -2 turns culling off.</summary>
    private void Cull(int mode)
    {
        if (mode == _cull) return;
        _cull = mode;
        if (mode < 0)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(mode);
    }

    /// <summary>Binds the material's program, setting its per-view uniforms the first time it is used in this view.</summary>
    private GpuProgram? Use(Material material, in RenderView view, bool shadows)
    {
        var program = ProgramFor(material.Shader ?? Shader.Find(Shader.DefaultName));
        if (program is null) return null;
        if (!ReferenceEquals(program, _current))
        {
            Rlgl.EnableShader(program.Id);
            _current = program;
        }
        if (program.ViewStamp == _viewStamp) return program;
        program.ViewStamp = _viewStamp;
        GpuProgram.SetMatrix(program.View, view.View);
        GpuProgram.SetMatrix(program.Projection, view.Projection);
        GpuProgram.SetVector3(program.CameraPosition, view.Position);
        GpuProgram.SetVector3(program.LightDirection, view.Light.Direction);
        GpuProgram.SetVector(program.LightColor, view.Light.Color.ToVector4());
        GpuProgram.SetVector(program.Ambient, view.Light.Ambient.ToVector4());
        GpuProgram.SetMatrix(program.LightMatrix, view.Light.ShadowViewProjection);
        GpuProgram.SetVector(program.ShadowParams, shadows ? ShadowParams(view.Light) : Vector4.Zero);
        float t = view.Time;
        GpuProgram.SetVector(program.Time, new Vector4(t / 20f, t, t * 2f, t * 3f));
        return program;
    }

    /// <summary>Strength, one texel in uv, depth bias and normal offset, from the shadow box's size.</summary>
    private static Vector4 ShadowParams(in MainLight light)
    {
        float texelWorld = 2f * light.ShadowRadius / light.ShadowResolution;
        float depthRange = light.ShadowRadius * RenderSystem.ShadowDepthInRadii;
        return new Vector4(MathEx.Clamp01(light.ShadowStrength), 1f / light.ShadowResolution, texelWorld / depthRange, texelWorld * 1.5f);
    }

    private void ShadowPass(in RenderView view, RenderQueue queue)
    {
        var depth = ProgramFor(Shader.Find("ShadowDepth"));
        if (depth is null) return;
        int res = view.Light.ShadowResolution;
        _shadow.Ensure(res);
        Rlgl.EnableFramebuffer(_shadow.Fbo);
        Rlgl.Viewport(0, 0, res, res);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        NativeGL.Clear(NativeGL.DepthBufferBit);
        // Both faces: thin panels and open meshes cast too; the lit shader's bias handles acne.
        Cull(-2);
        _current = null;
        _lastMaterial = null;
        _lastBlock = null;
        var opaque = queue.Opaque;
        foreach (ref readonly var run in queue.OpaqueRuns)
        {
            ref readonly var d = ref opaque[run.Start];
            if (!d.CastShadows) continue;
            var program = UseShadowProgram(d.Material, d.Block, depth, view);
            DrawRunMesh(MeshFor(d.ShadowMesh ?? d.Mesh), program, opaque, run);
        }
        foreach (ref readonly var d in queue.Instanced)
        {
            if (!d.CastShadows || d.Material.Transparent) continue;
            DrawInstances(MeshFor(d.Mesh), UseShadowProgram(d.Material, d.Block, depth, view), d.First, d.Count);
        }
        Rlgl.DisableFramebuffer();
        _current = null;
        _lastMaterial = null;
        _lastBlock = null;
    }

    /// <summary>
    /// Binds the program a draw casts its shadow with. A shader's own shadow variant (vertex animation, say)
    /// gets the draw's material values; the plain depth program needs none.
    /// </summary>
    private GpuProgram UseShadowProgram(Material material, MaterialPropertyBlock? block, GpuProgram depth, in RenderView view)
    {
        var program = ShadowVariantOf(material.Shader) ?? depth;
        if (!ReferenceEquals(program, _current))
        {
            Rlgl.EnableShader(program.Id);
            _current = program;
            _lastMaterial = null;
        }
        if (program.ShadowStamp != _viewStamp)
        {
            program.ShadowStamp = _viewStamp;
            GpuProgram.SetMatrix(program.LightMatrix, view.Light.ShadowViewProjection);
            float t = view.Time;
            GpuProgram.SetVector(program.Time, new Vector4(t / 20f, t, t * 2f, t * 3f));
        }
        if (!ReferenceEquals(program, depth) && (!ReferenceEquals(material, _lastMaterial) || !ReferenceEquals(block, _lastBlock)))
        {
            program.SetProperties(material, block, _textures);
            _lastMaterial = material;
            _lastBlock = block;
        }
        return program;
    }

    private GpuProgram? ShadowVariantOf(Shader? shader)
    {
        if (shader is null) return null;
        if (!_shadowPrograms.TryGetValue(shader, out var program))
        {
            program = Shader.FindShadowVariant(shader) is { } variant ? ProgramFor(variant) : null;
            _shadowPrograms[shader] = program;
        }
        return program;
    }

    // ---------------------------------------------------------------- resources

    private GpuProgram? ProgramFor(Shader? shader)
    {
        if (shader is null) return null;
        if (!_programs.TryGetValue(shader, out var program))
        {
            program = GpuProgram.Compile(shader);
            _programs[shader] = program;
        }
        return program.Failed ? null : program;
    }

    private GpuMesh MeshFor(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(_scratch);
            _meshes.Add(mesh, gpu);
            _meshList.Add((new WeakReference<Mesh>(mesh), gpu));
        }
        gpu.Sync(mesh);
        return gpu;
    }

    /// <summary>Frees the GPU copies of meshes nothing refers to any more (on the main thread, where GL calls are allowed).</summary>
    private void SweepMeshes()
    {
        for (int i = _meshList.Count - 1; i >= 0; i--)
        {
            if (_meshList[i].Mesh.TryGetTarget(out _)) continue;
            _meshList[i].Gpu.Release();
            _meshList.RemoveAt(i);
        }
    }

    private void UploadInstances(RenderQueue queue)
    {
        var matrices = queue.InstanceMatrices;
        if (matrices.Length == 0) return;
        var colors = queue.InstanceColors;
        var data = queue.InstanceData;
        fixed (Matrix4x4* m = matrices)
        fixed (Vector4* c = colors)
        fixed (Vector4* dt = data)
        {
            if (matrices.Length > _instanceCapacity)
            {
                if (_matrixBuffer != 0) Rlgl.UnloadVertexBuffer(_matrixBuffer);
                if (_colorBuffer != 0) Rlgl.UnloadVertexBuffer(_colorBuffer);
                if (_dataBuffer != 0) Rlgl.UnloadVertexBuffer(_dataBuffer);
                _instanceCapacity = Math.Max(matrices.Length, _instanceCapacity * 2);
                _matrixBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * sizeof(Matrix4x4), true);
                _colorBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * sizeof(Vector4), true);
                _dataBuffer = Rlgl.LoadVertexBuffer(null, _instanceCapacity * sizeof(Vector4), true);
            }
            Rlgl.UpdateVertexBuffer(_matrixBuffer, m, matrices.Length * sizeof(Matrix4x4), 0);
            Rlgl.UpdateVertexBuffer(_colorBuffer, c, colors.Length * sizeof(Vector4), 0);
            Rlgl.UpdateVertexBuffer(_dataBuffer, dt, data.Length * sizeof(Vector4), 0);
        }
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Outside instanced draws the instance inputs read as white, zero data and the identity matrix; set before
    /// the next other draw, so a row of instanced draws does not reset them after each one.
    /// </summary>
    private void ResetInstanceDefaults()
    {
        if (!_instanceInputsUsed) return;
        _instanceInputsUsed = false;
        var v = Vector4.One;
        Rlgl.SetVertexAttributeDefault((int)VertexLocation.InstanceColor, &v, (int)ShaderAttributeDataType.Vec4, 4);
        v = Vector4.Zero;
        Rlgl.SetVertexAttributeDefault((int)VertexLocation.InstanceData, &v, (int)ShaderAttributeDataType.Vec4, 4);
        for (int k = 0; k < 4; k++)
        {
            v = Vector4.Zero;
            ((float*)&v)[k] = 1f;
            Rlgl.SetVertexAttributeDefault((int)VertexLocation.InstanceMatrix + k, &v, (int)ShaderAttributeDataType.Vec4, 4);
        }
    }

    private RenderTarget ScaledTarget(int width, int height, float scale)
    {
        int w = Math.Max(1, (int)MathF.Round(width * scale));
        int h = Math.Max(1, (int)MathF.Round(height * scale));
        if (_scaled is { } s && s.Width == w && s.Height == h) return s;
        _scaled?.Release();
        _scaled = new RenderTarget(w, h, PixelFormat.UncompressedR8G8B8A8, depth: true, bilinear: true);
        if (_windowMsaa > 1 && RenderPipelineSettings.Active.MsaaSampleCount > 1 && !_scaledMsaaNoted)
        {
            _scaledMsaaNoted = true;
            Log.Info("[RenderPipelineSettings] the 3D pass at a render scale below 1 draws without MSAA (render textures have no multisampling)");
        }
        return _scaled;
    }

    /// <summary>
    /// Stretches a target over the window; render textures are stored bottom-up, hence the negative source
    /// height. The 3D pass covers every pixel, so the stretch replaces the window's pixels instead of blending
    /// over them (on the software renderer blending the whole window costs a few milliseconds).
    /// </summary>
    private static void Blit(RenderTarget target, int width, int height)
    {
        var texture = new Raylib_cs.Texture2D { Id = target.Color, Width = target.Width, Height = target.Height, Mipmaps = 1, Format = target.Format };
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, target.Width, -target.Height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void ApplyMsaa()
    {
        int want = RenderPipelineSettings.Active.MsaaSampleCount;
        if (want == _appliedMsaa) return;
        _appliedMsaa = want;
        if (_windowMsaa <= 1)
        {
            if (want > 1) Log.Warning($"[RenderPipelineSettings] MSAA {want}x cannot be turned on at run time: the window was opened without multisampling");
            return;
        }
        if (want > 1)
        {
            NativeGL.Enable(NativeGL.Multisample);
            if (want != _windowMsaa) Log.Info($"[RenderPipelineSettings] MSAA {want}x requested: the window multisamples at {_windowMsaa}x");
        }
        else NativeGL.Disable(NativeGL.Multisample);
    }

    public bool CreateRenderTexture(RenderTexture texture)
    {
        _textures.Target(texture);
        return true;
    }

    public void ReleaseRenderTexture(RenderTexture texture) => _textures.Release(texture);

    public void ClearRenderTexture(RenderTexture texture, bool clearDepth, bool clearColor, Color color)
    {
        var target = _textures.Target(texture);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Fbo);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
        Rlgl.EnableDepthMask();
        ClearColor(color);
        uint mask = (clearColor ? NativeGL.ColorBufferBit : 0) | (clearDepth && target.Depth != 0 ? NativeGL.DepthBufferBit : 0);
        if (mask != 0) NativeGL.Clear(mask);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public float[] ReadRenderTexture(RenderTexture texture) => _textures.Target(texture).Read();

    public void WriteRenderTexture(RenderTexture texture, float[] rgba) => _textures.Target(texture).Write(rgba);
}
