using Engine;

namespace Utilities;

/// <summary>A billboard: every fixed step its object takes the main camera's rotation, so it faces the way the camera does.</summary>
public sealed class LookAtCamera : Behaviour
{
    protected override void FixedUpdate()
    {
        var camera = Camera.Main;
        if (camera != null) Transform.Rotation = camera.Transform.Rotation;
    }
}
