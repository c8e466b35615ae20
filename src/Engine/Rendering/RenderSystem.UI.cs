namespace Engine;

public sealed partial class RenderSystem
{
    private void CollectUI() => _ui.Clear();
}
