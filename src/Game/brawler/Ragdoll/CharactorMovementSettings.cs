/*
 * Carries the values that CharactorMovement.Configure copies into its fields as given.
 */
using Engine;

namespace Utilities;

/// <summary>The body a <see cref="CharactorMovement"/> moves and its speeds.</summary>
public readonly record struct CharactorMovementSettings
{
    public required Rigidbody Rigidbody { get; init; }
    public required float MovePositionSpeedX { get; init; }
    public required float MovePositionSpeedZ { get; init; }
    /// <summary>
    /// Rate the per-step position blend eases toward while moving, limited to [0, 1] where applied.
    /// </summary>
    public required float ChasePositionSpeed { get; init; }
    public required float ChaseRotationSpeed { get; init; }
    public required float PositionLerpRateDeltaMultiplier { get; init; }
}
