/*
 * Clears the reused UI queue and refills it before Render counts and submits it.
 */
namespace Engine;

public sealed partial class RenderSystem
{
    private void CollectUI(World world, int width, int height)
    {
        _ui.Clear();
        world.UI.Collect(_ui, width, height, !Backend.ReadsQueues);
    }
}
