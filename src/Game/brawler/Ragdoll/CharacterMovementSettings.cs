using Engine;

namespace Utilities;

/// <summary>The body a <see cref="CharacterMovement"/> walks, its speeds and the chase rates templates keep beside them.</summary>
public readonly record struct CharacterMovementSettings
{
    public required Rigidbody Rigidbody { get; init; }
    public Collider? Collider { get; init; }
    public required float MovePositionSpeedX { get; init; }
    public required float MovePositionSpeedZ { get; init; }
    public float ChasePositionSpeed { get; init; }
    public float ChaseRotationSpeed { get; init; }
    public float PositionLerpRateDeltaMultiplier { get; init; }
}
