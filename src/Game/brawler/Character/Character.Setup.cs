using Engine;
using MeshVoxelization;
using Utilities;

namespace Game;

// Template set-up, used by the content code that builds fighters.
public sealed partial class Character
{
    internal void SetUpBody(DestructibleVoxelRagdoll ragdoll, CollisionEventHandlersBroadcast? attackBounds, DestructibleVoxelBone? headVoxelBone,
        Transform? headSpawnAnchor, string voxelPartsTagName)
    {
        _destructibleVoxelRagdoll = ragdoll;
        _attackCollisionEventHandlersBroadcast = attackBounds;
        _headVoxelBone = headVoxelBone;
        _headSpawnAnchor = headSpawnAnchor;
        _voxelPartsTagName = voxelPartsTagName;
    }

    internal void SetUpIK(HumanoidIKController? humanoidIKController, IKTargetController? leftHand, IKTargetController? rightHand,
        IKTargetController? leftFoot, IKTargetController? rightFoot)
    {
        _humanoidIKController = humanoidIKController;
        _leftHandIKTargetController = leftHand;
        _rightHandIKTargetController = rightHand;
        _leftFootIKTargetController = leftFoot;
        _rightFootIKTargetController = rightFoot;
    }

    internal void SetUpWeapons(List<WeaponInfo> weaponsInfo) => _weaponsInfo = weaponsInfo;

    internal void SetUpArmMoveBehaviours(IKTargetControllerMoveBehaviourScriptableObject? leftArm, IKTargetControllerMoveBehaviourScriptableObject? rightArm)
    {
        _leftArmMoveBehaviourScriptableObject = leftArm;
        _rightArmMoveBehaviourScriptableObject = rightArm;
    }

    internal void SetUpForces(float blownAwayForceToSpine, float blownAwayForceToJoint, float upperBodyMoveForceMultiplier = 0.5f,
        float enabledAttackInterval = 0.2f)
    {
        _blownAwayForceToSpineWhenReceivedDamage = blownAwayForceToSpine;
        _blownAwayForceToJointWhenReceivedDamage = blownAwayForceToJoint;
        _upperBodyMoveForceMultiplier = upperBodyMoveForceMultiplier;
        _enabledAttackInterval = enabledAttackInterval;
    }

    internal void SetUpLowerBodyAnimation(float minPlaySpeed, float maxPlaySpeed, float minMoveSpeed, float maxMoveSpeed, AnimationCurve curve)
    {
        _lowerBodyAnimationMinPlaySpeed = minPlaySpeed;
        _lowerBodyAnimationMaxPlaySpeed = maxPlaySpeed;
        _lowerBodyAnimationMinMoveSpeed = minMoveSpeed;
        _lowerBodyAnimationMaxMoveSpeed = maxMoveSpeed;
        _lowerBodyAnimationPlaySpeedCurve = curve;
    }
}
