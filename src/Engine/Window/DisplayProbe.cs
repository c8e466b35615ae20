using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether a window can be opened here. raylib's window layer (GLFW, X11) ends the process with a crash
/// when it cannot reach the display, so the display is opened once and closed again first, the way GLFW
/// would open it.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Why no window can be opened, in words; null when the display answers.</summary>
    public static unsafe string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display to open a window on (DISPLAY is not set): run headless or under xvfb-run";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return $"no X11 library (libX11.so.6) to reach the display {display} with";
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            nint connection = open(0);
            if (connection == 0) return $"the display {display} does not answer (no X server there, or it refused us): run headless or under xvfb-run";
            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
