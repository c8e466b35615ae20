namespace Engine;

/// <summary>The steps of a virtual camera's pipeline, in the order they run each frame.</summary>
public enum CameraStage
{
    Body,
    Aim,
    Noise,
    Finalize,
}
