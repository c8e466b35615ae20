namespace Engine;

/// <summary>
/// Where frames go: the raylib window, or nowhere (headless). The render system walks the scene and
/// hands each frame over in this order: BeginFrame, RenderView per camera, RenderUI, EndFrame.
/// Resource calls (render textures) may come at any time on the main thread.
/// </summary>
public interface IRenderBackend
{
    /// <summary>True when nothing is drawn (tests, servers, benchmarks).</summary>
    bool IsHeadless { get; }

    /// <summary>
    /// False for a backend that never looks into the queues it is handed (headless): the render system then
    /// leaves out what only orders or shapes draws (distance sorts, strip and particle vertices, UI layout)
    /// and gathers the draws just to count them, unordered, with the same figures.
    /// </summary>
    bool ReadsQueues => true;

    void BeginFrame(int width, int height);
    void RenderView(in RenderView view, RenderQueue queue);
    void RenderUI(UIQueue queue, int width, int height);
    void EndFrame();

    /// <summary>Writes a PNG of the next finished frame to <paramref name="path"/>.</summary>
    void RequestScreenshot(string path);

    bool CreateRenderTexture(RenderTexture texture);
    void ReleaseRenderTexture(RenderTexture texture);
    void ClearRenderTexture(RenderTexture texture, bool clearDepth, bool clearColor, Color color);

    /// <summary>The pixels as four floats each, row 0 at the bottom.</summary>
    float[] ReadRenderTexture(RenderTexture texture);

    /// <summary>Replaces every pixel (four floats each, row 0 at the bottom) of a created render texture.</summary>
    void WriteRenderTexture(RenderTexture texture, float[] rgba);
}
