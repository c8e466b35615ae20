using System.Numerics;

namespace Engine;

/// <summary>
/// Pointer raycasts against the screen-space UI of the current world. The routing of presses, drags and
/// clicks is the world's "ui" phase (see <see cref="World.Phases"/>).
/// </summary>
public static class UIEventSystem
{
    /// <summary>Elements hit at a screen point (pixels, origin bottom left), topmost first.</summary>
    public static List<UIElement> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<UIElement>();
        RaycastAll(screenPoint, results);
        return results;
    }

    public static void RaycastAll(Vector2 screenPoint, List<UIElement> results) => World.Current.UI.RaycastAll(screenPoint, results);

    public static bool IsPointerOverUI(Vector2 screenPoint) => World.Current.UI.IsPointerOverUI(screenPoint);

    /// <summary>Whether the current pointer (first touch, else the mouse) is over a raycast target.</summary>
    public static bool IsPointerOverUI() => World.Current.UI.IsPointerOverUI();
}
