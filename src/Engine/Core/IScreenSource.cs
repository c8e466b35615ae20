namespace Engine;

/// <summary>Where a world's screen size and density come from (the window); read at the start of every frame.</summary>
public interface IScreenSource
{
    void Read(ScreenState screen);
}
