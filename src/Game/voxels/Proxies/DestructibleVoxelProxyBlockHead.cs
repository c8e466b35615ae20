using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>A head block that keeps its face turned partly toward the camera.</summary>
public class DestructibleVoxelProxyBlockHead : DestructibleVoxelProxyBlock
{
    private float _lookAtCameraRate = 0.1f;
    private bool _enabledLookAtCamera = true;
    private Quaternion _initialLocalRotation = Quaternion.Identity;

    public float LookAtCameraRate
    {
        get => _lookAtCameraRate;
        set => _lookAtCameraRate = MathEx.Clamp01(value);
    }

    public bool EnabledLookAtCamera
    {
        get => _enabledLookAtCamera;
        set => _enabledLookAtCamera = value;
    }

    protected override void Awake() => _initialLocalRotation = Transform.LocalRotation;

    /// <summary>
    /// Turns the block a fixed fraction of the way from its rest pose toward the camera. It always starts
    /// from the rest pose, so the turn stays partial instead of converging on the camera.
    /// </summary>
    public void LookAtCamera()
    {
        if (!_enabledLookAtCamera) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var parent = Transform.Parent;
        var rest = (parent is null ? Quaternion.Identity : parent.Rotation) * _initialLocalRotation;
        var d = MathEx.Normalized(camera.Transform.Position - Transform.Position);
        var target = MathEx.LookRotation(d, MathEx.Up);
        Transform.Rotation = Quaternion.Slerp(rest, target, _lookAtCameraRate);
    }
}
