using Engine;

namespace Game;

/// <summary>The rig of an <see cref="IKTargetController"/>: its goal, the anchors it chases between, the arm's reach and how it moves.</summary>
public readonly record struct IKTargetControllerSettings
{
    public required AvatarIKGoal Goal { get; init; }
    public required Transform? OriginAnchor { get; init; }
    public required Transform ChaseSource { get; init; }
    public required Transform ChaseTarget { get; init; }
    public required float ArmRange { get; init; }
    public required IKTargetControllerMoveBehaviourScriptableObject? MoveBehaviour { get; init; }
}
