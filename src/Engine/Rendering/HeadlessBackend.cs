namespace Engine;

/// <summary>
/// The backend of tests, servers and benchmarks: draws nothing and never touches raylib (whose GPU
/// functions crash the process without a window). Render textures keep their pixels on the CPU side.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    public bool IsHeadless => true;
    public bool ReadsQueues => false;

    public void BeginFrame(int width, int height) { }
    public void RenderView(in RenderView view, RenderQueue queue) { }
    public void RenderUI(UIQueue queue, int width, int height) { }
    public void EndFrame() { }

    public void RequestScreenshot(string path) =>
        Log.Warning($"[Screenshot] headless run draws nothing: no screenshot written to {path}");

    public bool CreateRenderTexture(RenderTexture texture)
    {
        texture.CpuPixels = new float[texture.Width * texture.Height * 4];
        return true;
    }

    public void ReleaseRenderTexture(RenderTexture texture) => texture.CpuPixels = null;

    public void ClearRenderTexture(RenderTexture texture, bool clearDepth, bool clearColor, Color color)
    {
        if (!clearColor || texture.CpuPixels is not { } p) return;
        for (int i = 0; i < p.Length; i += 4)
        {
            p[i] = color.R;
            p[i + 1] = color.G;
            p[i + 2] = color.B;
            p[i + 3] = color.A;
        }
    }

    public void WriteRenderTexture(RenderTexture texture, float[] rgba)
    {
        if (texture.CpuPixels is not { } p) return;
        for (int i = 0; i < p.Length; i++) p[i] = RenderTexture.Stored(texture.Format, rgba[i]);
    }

    public float[] ReadRenderTexture(RenderTexture texture) =>
        (float[]?)texture.CpuPixels?.Clone() ?? new float[texture.Width * texture.Height * 4];
}
