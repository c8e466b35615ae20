using Raylib_cs;

namespace Engine;

/// <summary>
/// The desktop window (raylib). Opening it makes <see cref="Graphics.Backend"/> the window's backend;
/// <see cref="Attach"/> makes a world draw into it, read its mouse and touches, and read the window's size
/// into the world's <see cref="Screen"/> every frame. One window per process. Without it the engine is
/// headless: nothing calls raylib.
/// </summary>
public sealed class GameWindow : IScreenSource, IDisposable
{
    private static GameWindow? s_open;

    private readonly RaylibBackend _backend;
    private readonly WindowInputSource _input = new();
    private bool _disposed;

    private GameWindow(RaylibBackend backend) => _backend = backend;

    /// <summary>Opens the window, or writes an error line and returns null when there is no display to open it on.</summary>
    public static GameWindow? Open(WindowOptions options)
    {
        if (s_open is not null) throw new InvalidOperationException("A window is already open.");
        // raylib crashes the process when it cannot reach a display, so check first.
        if (DisplayProbe.Problem() is { } problem)
        {
            Log.Error("[Window] " + problem);
            return null;
        }
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (options.MsaaCapable) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("[Window] the window could not be opened");
            return null;
        }
        FitToMonitor(options);
        if (options.TargetFps > 0) Raylib.SetTargetFPS(options.TargetFps);
        var backend = new RaylibBackend(options.MsaaCapable ? 4 : 1);
        Graphics.Backend = backend;
        s_open = new GameWindow(backend);
        return s_open;
    }

    /// <summary>The window's size, shrunk to <see cref="WindowOptions.MaxMonitorHeightFraction"/> of the monitor's height (the monitor is known only once the window exists).</summary>
    private static void FitToMonitor(WindowOptions options)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        var (width, height) = FittedSize(options.Width, options.Height, monitorHeight, options.MaxMonitorHeightFraction);
        if (width == options.Width && height == options.Height) return;
        Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (monitorWidth - width) / 2), (int)origin.Y + Math.Max(0, (monitorHeight - height) / 2));
    }

    /// <summary>A <paramref name="width"/> x <paramref name="height"/> window shrunk, keeping its shape, to at most <paramref name="fraction"/> of <paramref name="monitorHeight"/>.</summary>
    public static (int Width, int Height) FittedSize(int width, int height, int monitorHeight, float fraction)
    {
        if (fraction <= 0f || monitorHeight <= 0 || height <= monitorHeight * fraction) return (width, height);
        int h = Math.Max(1, (int)(monitorHeight * fraction));
        return (Math.Max(1, (int)MathF.Round(width * (float)h / height)), h);
    }

    public IRenderBackend Backend => _backend;

    /// <summary>True once the user asked to close the window (close button or Escape).</summary>
    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>False while the window is minimised or another window has the focus.</summary>
    public bool IsFocused => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    /// <summary>Seconds the last frame took.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Makes <paramref name="world"/> draw into this window and take its input; returns the installed render system.</summary>
    public RenderSystem Attach(World world)
    {
        var system = RenderSystem.Install(world, _backend);
        world.Input.Source = _input;
        world.Input.MouseAsTouch = true;
        world.Input.KeyWentDown = static key => Raylib.IsKeyPressed((KeyboardKey)(int)key);
        world.Screen.Source = this;
        Read(world.Screen);
        return system;
    }

    /// <summary>Writes a PNG of the next drawn frame to <paramref name="path"/> (directories are created).</summary>
    public void RequestScreenshot(string path) => _backend.RequestScreenshot(path);

    /// <summary>False once a requested screenshot could not be written.</summary>
    public bool ScreenshotsSucceeded => _backend.ScreenshotsSucceeded;

    /// <summary>Copies the window's size and the monitor's density into <paramref name="s"/>.</summary>
    public void Read(ScreenState s)
    {
        s.Width = Raylib.GetScreenWidth();
        s.Height = Raylib.GetScreenHeight();
        s.Dpi = MonitorDpi();
    }

    /// <summary>Dots per inch of the monitor from its reported physical size; 96 when that is missing or implausible.</summary>
    private static float MonitorDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int millimetres = Raylib.GetMonitorPhysicalWidth(monitor);
        int pixels = Raylib.GetMonitorWidth(monitor);
        if (millimetres <= 0 || pixels <= 0) return 96f;
        float dpi = pixels / (millimetres / 25.4f);
        return dpi is >= 50f and <= 700f ? dpi : 96f;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Graphics.Backend = new HeadlessBackend();
        Raylib.CloseWindow();
        s_open = null;
    }
}
