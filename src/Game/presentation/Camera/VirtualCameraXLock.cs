using Engine;

namespace Utilities.Scripts;

/// <summary>Pins the x coordinate of a virtual camera's final position.</summary>
public sealed class VirtualCameraXLock : VirtualCameraExtension
{
    /// <summary>Lock the camera's X position to this value.</summary>
    public float m_XPosition;

    protected override void PostPipelineStageCallback(VirtualCamera virtualCamera, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage == CameraStage.Finalize) state.RawPosition.X = m_XPosition;
    }
}
