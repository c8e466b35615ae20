namespace Engine;

/// <summary>Size and density of the screen the current world draws to (the window, or the headless stand-in).</summary>
public static class Screen
{
    private static ScreenState S => World.Current.Screen;

    public static int Width => S.Width;
    public static int Height => S.Height;

    /// <summary>Dots per inch of the physical screen.</summary>
    public static float Dpi => S.Dpi;
}

public sealed class ScreenState
{
    public int Width = 540;
    public int Height = 960;
    public float Dpi = 326f;

    /// <summary>Read at the start of every frame; null keeps the values as they are set (headless).</summary>
    public IScreenSource? Source { get; set; }

    internal void Poll() => Source?.Read(this);
}
