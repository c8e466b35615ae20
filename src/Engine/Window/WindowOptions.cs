namespace Engine;

/// <summary>How <see cref="GameWindow.Open"/> opens the window. Defaults: a 540 x 960 portrait window, resizable, vsync off.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Game";

    /// <summary>
    /// Largest share of the monitor's height the window may take (0: no limit). A taller window is shrunk
    /// to it, keeping its shape, and centred, so a 540 x 960 window still fits a 768-pixel-tall screen.
    /// </summary>
    public float MaxMonitorHeightFraction { get; set; }
    public bool VSync { get; set; }
    public bool Resizable { get; set; } = true;

    /// <summary>Open the window hidden (CI under xvfb): everything draws and screenshots work, nothing shows.</summary>
    public bool Hidden { get; set; }

    /// <summary>Frames per second to wait for (0: as fast as possible).</summary>
    public int TargetFps { get; set; }

    /// <summary>
    /// Open with a multisampled framebuffer (4x), so <see cref="RenderPipelineSettings.MsaaSampleCount"/> can
    /// turn antialiasing on and off at run time. Without it MSAA stays off whatever the settings say (a
    /// warning line says so). Off by default: on the software renderer the multisampled framebuffer costs
    /// about 4 ms a frame at 540 x 960 even while multisampling is switched off.
    /// </summary>
    public bool MsaaCapable { get; set; }
}
