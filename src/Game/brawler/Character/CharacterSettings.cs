using Engine;
using MeshVoxelization;
using Utilities;

namespace Game;

/// <summary>
/// The parts of a <see cref="Character"/> template: its voxel ragdoll and attack bounds, the head block's
/// bone and anchor, its IK rig, the weapons it starts with, its arms' swing and the forces of its blows.
/// </summary>
public readonly record struct CharacterSettings
{
    public CharacterSettings() { }

    public required DestructibleVoxelRagdoll Ragdoll { get; init; }
    public required CollisionEventHandlersBroadcast? AttackBounds { get; init; }
    public required DestructibleVoxelBone? HeadVoxelBone { get; init; }
    public required Transform? HeadSpawnAnchor { get; init; }
    public required string VoxelPartsTagName { get; init; }
    public required HumanoidIKController? HumanoidIKController { get; init; }
    public required IKTargetController? LeftHand { get; init; }
    public required IKTargetController? RightHand { get; init; }
    public required IKTargetController? LeftFoot { get; init; }
    public required IKTargetController? RightFoot { get; init; }
    public required List<Character.WeaponInfo> Weapons { get; init; }
    public IKTargetControllerMoveBehaviourScriptableObject? LeftArmMoveBehaviour { get; init; }
    public IKTargetControllerMoveBehaviourScriptableObject? RightArmMoveBehaviour { get; init; }
    public required float BlownAwayForceToSpine { get; init; }
    public required float BlownAwayForceToJoint { get; init; }
    public float UpperBodyMoveForceMultiplier { get; init; } = 0.5f;
    public float EnabledAttackInterval { get; init; } = 0.2f;
}
