namespace Engine;

/// <summary>
/// The enabled cameras, lights and renderers of one world, kept up to date by their OnEnable/OnDisable
/// so the frame never has to search the scene. Order is enable order.
/// </summary>
internal sealed class RenderRegistry
{

    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<Renderer> Renderers = new();

    /// <summary>Per renderer, at the same index: whether it has nothing to draw just now (the frame passes it by unread).</summary>
    public readonly List<bool> Idle = new();

    // Camera.Main's answer, good while the world's hierarchy stamp stays MainCameraStamp.
    public Camera? MainCamera;
    public int MainCameraStamp = -1;

    public static RenderRegistry Of(World world) => world.Rendering ??= new RenderRegistry();

    public static RenderRegistry Of(Component c) => Of(c.GameObject.World ?? World.Current);
}
