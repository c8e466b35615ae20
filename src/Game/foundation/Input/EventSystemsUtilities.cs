using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>Whether a screen point is over the user interface.</summary>
public static class EventSystemsUtilities
{
    /// <summary>True when any interface element that takes pointer hits lies under (x, y) of <paramref name="inputPosition"/>.</summary>
    public static bool IsHitGUI(Vector3 inputPosition) => UIEventSystem.IsPointerOverUI(new Vector2(inputPosition.X, inputPosition.Y));
}
