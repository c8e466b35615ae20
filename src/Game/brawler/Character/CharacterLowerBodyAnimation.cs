using Engine;

namespace Game;

/// <summary>
/// How fast a <see cref="Character"/>'s legs play: the spine's speed between <see cref="MinMoveSpeed"/> and
/// <see cref="MaxMoveSpeed"/>, read through <see cref="PlaySpeedCurve"/>, gives a play speed between
/// <see cref="MinPlaySpeed"/> and <see cref="MaxPlaySpeed"/>.
/// </summary>
public readonly record struct CharacterLowerBodyAnimation
{
    public required float MinPlaySpeed { get; init; }
    public required float MaxPlaySpeed { get; init; }
    public required float MinMoveSpeed { get; init; }
    public required float MaxMoveSpeed { get; init; }
    public required AnimationCurve PlaySpeedCurve { get; init; }
}
