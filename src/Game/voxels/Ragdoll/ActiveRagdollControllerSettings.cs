using Engine;

namespace ActiveRagdoll;

/// <summary>The skeletons an <see cref="ActiveRagdollController"/> drives: the animated twin's and its own animator, the physical root bone and joint, and the spine.</summary>
public readonly record struct ActiveRagdollControllerSettings
{
    public required Animator? Animator { get; init; }
    public required Animator? RagdollAnimator { get; init; }
    public required Transform RootBone { get; init; }
    public required Rigidbody? SpineRigidbody { get; init; }
    public required Collider? SpineCollider { get; init; }
    public required ActiveRagdollJoint RootJoint { get; init; }
}
