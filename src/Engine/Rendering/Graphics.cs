using System.Numerics;

namespace Engine;

/// <summary>
/// Immediate drawing requests and render-target operations. Draw calls made during a frame are drawn by
/// every camera of that frame (the current world needs a <see cref="RenderSystem"/>; without one they are
/// dropped), and counted in <see cref="RenderSystem.LastFrame"/> also in headless runs.
/// </summary>
public static class Graphics
{
    private static IRenderBackend? s_backend;

    /// <summary>The process's backend: headless until a window opens.</summary>
    public static IRenderBackend Backend
    {
        get => s_backend ??= new HeadlessBackend();
        internal set => s_backend = value;
    }

    /// <summary>
    /// True when the current world's draws are only counted (headless, or no render system): a draw's
    /// instance matrices, colours and data, and property values only its shader reads, go unread.
    /// </summary>
    public static bool CountsOnly => RenderSystem.Of(World.Current) is not { } system || !system.Backend.ReadsQueues;

    /// <summary>Draws <paramref name="mesh"/> once per matrix (the first <paramref name="count"/>) in one instanced call.</summary>
    public static void DrawMeshInstanced(Mesh mesh, Material material, Matrix4x4[] matrices, int count) =>
        DrawMeshInstanced(mesh, 0, material, matrices, count, null);

    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices, int count,
        MaterialPropertyBlock? properties, ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true)
    {
        _ = submeshIndex; // meshes have a single index list
        int n = Math.Min(count, matrices.Length);
        if (n <= 0) return;
        RenderSystem.Of(World.Current)?.QueueDraw(mesh, material, matrices.AsSpan(0, n), properties, instanced: true,
            castShadows != ShadowCastingMode.Off, receiveShadows);
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> once per matrix in one instanced call, each instance with its own colour
    /// (vertex input 11, "instanceColor") and four numbers of its own (vertex input 10, "instanceData");
    /// <see cref="ShadowCastingMode.ShadowsOnly"/> draws it into the shadow map only.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> matrices, ReadOnlySpan<Vector4> colors,
        ReadOnlySpan<Vector4> data, MaterialPropertyBlock? properties, ShadowCastingMode castShadows, bool receiveShadows)
    {
        if (matrices.Length == 0) return;
        RenderSystem.Of(World.Current)?.QueueDraw(mesh, material, matrices, properties, instanced: true,
            castShadows != ShadowCastingMode.Off, receiveShadows, castShadows != ShadowCastingMode.ShadowsOnly, colors, data);
    }

    /// <summary>Draws <paramref name="mesh"/> once at <paramref name="matrix"/> this frame.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, MaterialPropertyBlock? properties = null) =>
        RenderSystem.Of(World.Current)?.QueueDraw(mesh, material, new ReadOnlySpan<Matrix4x4>(in matrix), properties,
            instanced: false, castShadows: true, receiveShadows: true);

    /// <summary>Clears <see cref="RenderTexture.Active"/> (creating it when needed); with no active texture the screen is cleared by the next frame anyway.</summary>
    public static void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor)
    {
        var target = RenderTexture.Active;
        if (target is null) return;
        if (!target.IsCreated && !target.Create()) return;
        Backend.ClearRenderTexture(target, clearDepth, clearColor, backgroundColor);
    }
}
