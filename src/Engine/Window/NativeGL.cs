using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The few OpenGL calls raylib does not expose, taken from the system's libGL (the context raylib made is current).</summary>
internal static partial class NativeGL
{
    public const uint Multisample = 0x809D;
    public const uint DepthBufferBit = 0x100;
    public const uint ColorBufferBit = 0x4000;

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    public static partial void Enable(uint cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    public static partial void Disable(uint cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    public static partial void Flush();

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    public static partial void Clear(uint mask);
}
