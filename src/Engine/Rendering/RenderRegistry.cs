using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The enabled cameras, lights and renderers of one world, kept up to date by their OnEnable/OnDisable
/// so the frame never has to search the scene. Order is enable order.
/// </summary>
internal sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<World, RenderRegistry> Registries = new();

    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<Renderer> Renderers = new();

    /// <summary>Per renderer, at the same index: whether it has nothing to draw just now (the frame passes it by unread).</summary>
    public readonly List<bool> Idle = new();

    public static RenderRegistry Of(World world) => Registries.GetValue(world, static _ => new RenderRegistry());

    public static RenderRegistry Of(Component c) => Of(c.GameObject.World ?? World.Current);
}
