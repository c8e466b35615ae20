namespace Engine;

public sealed partial class RenderSystem
{
    private void CollectUI(World world, int width, int height)
    {
        _ui.Clear();
        UIEventSystem.Collect(world, _ui, width, height);
    }
}
