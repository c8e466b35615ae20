using System.Numerics;

namespace Engine;

/// <summary>Pointer input of the current world.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    public static int TouchCount => S.Sample.TouchCount;

    public static Touch GetTouch(int index)
    {
        var s = S.Sample;
        if (s.Touches is null || index < 0 || index >= s.TouchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return s.Touches[index];
    }

    public static Vector3 MousePosition => new(S.Sample.MousePosition, 0f);

    /// <summary>Primary button went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.Sample.MouseWentDown;

    /// <summary>Primary button is held (including the frame it went down).</summary>
    public static bool GetMouseButton(int button) => button == 0 && (S.Sample.MouseHeld || S.Sample.MouseWentDown);

    /// <summary>Primary button went up this frame.</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && S.Sample.MouseWentUp;

    /// <summary>True when the mouse stands in for the touch screen (desktop), false on a touch device.</summary>
    public static bool MouseAsTouch => S.MouseAsTouch;
}
