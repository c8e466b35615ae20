using Engine;

namespace Utilities;

/// <summary>The three skeletons a <see cref="RagdollAnimationBlender"/> blends (the visible one, the physical ragdoll, the animated one) and its blend rate.</summary>
public readonly record struct RagdollAnimationBlenderSettings
{
    public required RagdollController Visible { get; init; }
    public required Transform VisibleRoot { get; init; }
    public required RagdollController Ragdoll { get; init; }
    public required Transform RagdollRoot { get; init; }
    public required Animator? Animator { get; init; }
    public required RagdollController Animated { get; init; }
    public required Transform AnimatedRoot { get; init; }
    public required float BlendRate { get; init; }
}
