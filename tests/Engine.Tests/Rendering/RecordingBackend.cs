/*
 * Records what the render system hands over in a frame, so that tests can inspect it without a
 * window. BeginFrame empties the lists, then RenderView and RenderUI append copies of their
 * queues, which leaves the frame's data readable until the next BeginFrame. With several cameras
 * the draws of all views lie one after another in the same lists. Screenshot and render texture
 * calls go on to an inner HeadlessBackend.
 */
namespace Engine.Tests.Rendering;

/// <summary>A headless backend that keeps a copy of what each view and UI pass was handed.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    private readonly HeadlessBackend _headless = new();

    public List<RenderView> Views { get; } = new();
    public List<MeshDraw> Meshes { get; } = new();
    public List<InstancedDraw> Instanced { get; } = new();
    public List<TextDraw> Texts { get; } = new();
    public List<System.Numerics.Vector4> InstanceColors { get; } = new();
    public List<MeshRun> Runs { get; } = new();
    public List<System.Numerics.Matrix4x4> InstanceMatrices { get; } = new();
    public List<UIDraw> UI { get; } = new();

    public bool IsHeadless => true;

    public void BeginFrame(int width, int height)
    {
        Views.Clear();
        Meshes.Clear();
        Instanced.Clear();
        Texts.Clear();
        InstanceColors.Clear();
        Runs.Clear();
        InstanceMatrices.Clear();
        UI.Clear();
    }

    public void RenderView(in RenderView view, RenderQueue queue)
    {
        Views.Add(view);
        Meshes.AddRange(queue.Opaque.ToArray());
        // Opaque draws go in before transparent ones, so the Start of an opaque run is also an
        // index into Meshes for the first view of a frame.
        Meshes.AddRange(queue.Transparent.ToArray());
        Instanced.AddRange(queue.Instanced.ToArray());
        Texts.AddRange(queue.Texts.ToArray());
        InstanceColors.AddRange(queue.InstanceColors.ToArray());
        // Runs are copied without shifting Start or FirstInstance, so with a second view they no
        // longer line up with the joined lists. Tests that index by them use one camera.
        Runs.AddRange(queue.OpaqueRuns.ToArray());
        InstanceMatrices.AddRange(queue.InstanceMatrices.ToArray());
    }

    public void RenderUI(UIQueue queue, int width, int height) => UI.AddRange(queue.Draws.ToArray());
    public void EndFrame() { }
    public void RequestScreenshot(string path) => _headless.RequestScreenshot(path);
    public bool CreateRenderTexture(RenderTexture texture) => _headless.CreateRenderTexture(texture);
    public void ReleaseRenderTexture(RenderTexture texture) => _headless.ReleaseRenderTexture(texture);
    public void ClearRenderTexture(RenderTexture texture, bool clearDepth, bool clearColor, Color color) =>
        _headless.ClearRenderTexture(texture, clearDepth, clearColor, color);
    public float[] ReadRenderTexture(RenderTexture texture) => _headless.ReadRenderTexture(texture);
    public void WriteRenderTexture(RenderTexture texture, float[] rgba) => _headless.WriteRenderTexture(texture, rgba);
}
