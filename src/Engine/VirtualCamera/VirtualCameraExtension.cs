namespace Engine;

/// <summary>
/// A behaviour beside a <see cref="VirtualCamera"/> that is called after each stage of that camera's
/// pipeline while both are enabled.
/// </summary>
public abstract class VirtualCameraExtension : Behaviour
{
    /// <summary>Runs after <paramref name="stage"/> with the state as that stage left it.</summary>
    protected internal abstract void PostPipelineStageCallback(VirtualCamera virtualCamera, CameraStage stage, ref CameraState state, float deltaTime);
}
