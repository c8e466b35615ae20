/*
 * Copies settings into the private fields that the rest of Character reads, without checking them.
 * Both overloads belong before Initialize, which uses the ragdoll, head, weapons and limb
 * controllers once to wire the fighter up.
 */
namespace Game;

// Template set-up, used by the content code that builds fighters.
public sealed partial class Character
{
    /// <summary>
    /// Forces, the upper-body multiplier and the attack interval are read at each use, so a later
    /// call still changes them; a new weapon list after Initialize attaches nothing.
    /// </summary>
    internal void Configure(in CharacterSettings settings)
    {
        _destructibleVoxelRagdoll = settings.Ragdoll;
        _attackCollisionEventHandlersBroadcast = settings.AttackBounds;
        _headVoxelBone = settings.HeadVoxelBone;
        _headSpawnAnchor = settings.HeadSpawnAnchor;
        _voxelPartsTagName = settings.VoxelPartsTagName;
        _humanoidIKController = settings.HumanoidIKController;
        _leftHandIKTargetController = settings.LeftHand;
        _rightHandIKTargetController = settings.RightHand;
        _leftFootIKTargetController = settings.LeftFoot;
        _rightFootIKTargetController = settings.RightFoot;
        _weaponsInfo = settings.Weapons;
        _leftArmMoveBehaviourScriptableObject = settings.LeftArmMoveBehaviour;
        _rightArmMoveBehaviourScriptableObject = settings.RightArmMoveBehaviour;
        _blownAwayForceToSpineWhenReceivedDamage = settings.BlownAwayForceToSpine;
        _blownAwayForceToJointWhenReceivedDamage = settings.BlownAwayForceToJoint;
        _upperBodyMoveForceMultiplier = settings.UpperBodyMoveForceMultiplier;
        _enabledAttackInterval = settings.EnabledAttackInterval;
    }

    /// <summary>
    /// Read again at every fixed step. Equal minimum and maximum move speeds are allowed and
    /// evaluate the curve at 0.
    /// </summary>
    internal void Configure(in CharacterLowerBodyAnimation animation)
    {
        _lowerBodyAnimationMinPlaySpeed = animation.MinPlaySpeed;
        _lowerBodyAnimationMaxPlaySpeed = animation.MaxPlaySpeed;
        _lowerBodyAnimationMinMoveSpeed = animation.MinMoveSpeed;
        _lowerBodyAnimationMaxMoveSpeed = animation.MaxMoveSpeed;
        _lowerBodyAnimationPlaySpeedCurve = animation.PlaySpeedCurve;
    }
}
