using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether a window can be opened here. raylib's window layer (GLFW, X11) ends the process with a crash
/// when it cannot reach the display, so the display is opened first, the way GLFW opens it.
/// </summary>
public static class DisplayProbe
{
    // Kept open for the rest of the run: an X server that sees its last client leave resets itself (Xvfb
    // under xvfb-run does), and the window's own connection, made a moment later, would find it resetting.
    private static nint s_connection;

    /// <summary>Why no window can be opened, in words; null when the display answers.</summary>
    public static unsafe string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (s_connection != 0) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display to open a window on (DISPLAY is not set): run headless or under xvfb-run";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return $"no X11 library (libX11.so.6) to reach the display {display} with";
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        s_connection = open(0);
        if (s_connection != 0) return null;
        NativeLibrary.Free(x11);
        return $"the display {display} does not answer (no X server there, or it refused us): run headless or under xvfb-run";
    }
}
