using System.Numerics;
using Engine;

namespace Utilities;

/// <summary>What scene object lies under a screen point.</summary>
public static class CameraToInputRaycaster
{
    /// <summary>The transform of the first collider hit by a ray from the camera through the screen point, or null.</summary>
    public static Transform? TryHitRay(Camera camera, Vector3 inputPosition)
    {
        var ray = camera.ScreenPointToRay(inputPosition);
        return Physics.Raycast(ray.Origin, ray.Direction, out var hit) ? hit.Collider.Transform : null;
    }
}
