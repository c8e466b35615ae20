namespace Engine;

/// <summary>Draws a world once per frame, after LateUpdate.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
