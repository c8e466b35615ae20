using System.Numerics;

namespace Engine;

/// <summary>What an input source reports for one frame: the primary pointer and the touches.</summary>
public struct PointerSample
{
    /// <summary>Pointer position in pixels, origin at the bottom left, y up.</summary>
    public Vector2 MousePosition;
    public bool MouseHeld;
    public bool MouseWentDown;
    public bool MouseWentUp;
    public Touch[]? Touches;
    public int TouchCount;
}
