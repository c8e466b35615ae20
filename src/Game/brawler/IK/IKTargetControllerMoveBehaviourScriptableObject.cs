using Engine;

namespace Game;

/// <summary>
/// A swing style for an arm: the two angle ranges, the speeds of the automatic swing and how closely the
/// IK target follows. Shared between arms, or swapped in to change how a character fights.
/// </summary>
public sealed class IKTargetControllerMoveBehaviourScriptableObject : Asset
{
    /// <summary>Use the spreading rotation, about the y axis.</summary>
    public bool UsePitchRotation = true;
    public float FromPitchAngle = 180f;
    public float ToPitchAngle = 0f;
    /// <summary>Radians per second of the automatic swing.</summary>
    public float PitchRotationSpeed = 10f;

    /// <summary>Use the raising rotation, about the x axis.</summary>
    public bool UseYawRotation = true;
    public float FromYawAngle = 90f;
    public float ToYawAngle = -90f;
    /// <summary>Radians per second of the automatic swing.</summary>
    public float YawRotationSpeed = 10f;

    /// <summary>Fraction of the gap the IK target closes per fixed step (0 to 1).</summary>
    public float ChaseMultiplier = 1f;
}
