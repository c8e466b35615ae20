/*
 * Forwards the render texture calls to an inner HeadlessBackend and lets the frame, view, UI and
 * screenshot calls do nothing. It reports both IsHeadless and ReadsQueues as true, so code that
 * asks sees a backend without a window that still wants its queues filled.
 */
using Engine;

namespace Game.Tests.Support;

/// <summary>A headless backend that says it reads its queues, as a window does: the frame gathers everything a window is handed.</summary>
public sealed class ReadingBackend : IRenderBackend
{
    /// <summary>
    /// One instance takes all the texture calls, so a texture is created, written, read and
    /// released by the same backend.
    /// </summary>
    private readonly HeadlessBackend _headless = new();

    public bool IsHeadless => true;
    public bool ReadsQueues => true;
    public void BeginFrame(int width, int height) { }
    public void RenderView(in RenderView view, RenderQueue queue) { }
    public void RenderUI(UIQueue queue, int width, int height) { }
    public void EndFrame() { }
    public void RequestScreenshot(string path) { }
    public bool CreateRenderTexture(RenderTexture texture) => _headless.CreateRenderTexture(texture);
    public void ReleaseRenderTexture(RenderTexture texture) => _headless.ReleaseRenderTexture(texture);
    public void ClearRenderTexture(RenderTexture texture, bool clearDepth, bool clearColor, Color color) =>
        _headless.ClearRenderTexture(texture, clearDepth, clearColor, color);
    public float[] ReadRenderTexture(RenderTexture texture) => _headless.ReadRenderTexture(texture);
    public void WriteRenderTexture(RenderTexture texture, float[] rgba) => _headless.WriteRenderTexture(texture, rgba);
}
