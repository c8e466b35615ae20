/*
 * Wires a fighter to its ragdoll and turns its controller's commands into forces, arm swings and
 * root rotations. Initialize has to run before the stepping and movement methods have a spine to
 * act on; it also attaches the bare weapons and subscribes to the events that OnDestroy later
 * releases. ManualFixedUpdate then moves the attack bounds, swings the arms, sets the leg
 * animation speed and steps the weapons. Two flags link the parts: _isAttacking, set from outside,
 * gates both automatic swings and weapon hits, and _isContactingOtherCharacter, set by the attack
 * bounds' trigger events, gates the swings alone.
 */
using System.Numerics;
using ActiveRagdoll;
using Engine;
using MeshVoxelization;
using Utilities;

namespace Game;

/// <summary>
/// A brawler fighter built on a destructible voxel ragdoll. It carries weapons on anchors of its body,
/// swings its arms through IK targets, is pushed by forces on its spine, damages other fighters' voxel
/// parts when its weapons touch them while it is attacking, and takes damage and knock-back from theirs.
/// Its controller initialises and steps it; it never steps itself.
/// </summary>
public sealed partial class Character : Behaviour
{
    public const string LowerBodyAnimationSpeedMultiplierParameter = "LowerBodyAnimationSpeedMultiplier";
    public const string CharacterBoundsTag = "CharacterBounds";
    private const int FindParentJointIterations = 5;
    private const float ManualControlForceMultiplier = 15f;

    // Body
    private DestructibleVoxelRagdoll? _destructibleVoxelRagdoll;
    /// <summary>
    /// Source of the trigger events that set the contact flag. ManualFixedUpdate moves its
    /// transform along with the spine.
    /// </summary>
    private CollisionEventHandlersBroadcast? _attackCollisionEventHandlersBroadcast;
    // Weapon Settings
    private List<WeaponInfo> _weaponsInfo = new();
    // Override IK Controller Move Behaviour Settings
    private IKTargetControllerMoveBehaviourScriptableObject? _leftArmMoveBehaviourScriptableObject;
    private IKTargetControllerMoveBehaviourScriptableObject? _rightArmMoveBehaviourScriptableObject;
    // IK Controllers
    private HumanoidIKController? _humanoidIKController;
    private IKTargetController? _leftHandIKTargetController;
    private IKTargetController? _rightHandIKTargetController;
    private IKTargetController? _leftFootIKTargetController;
    private IKTargetController? _rightFootIKTargetController;
    private string _voxelPartsTagName = GameObject.UntaggedTag;
    // Head Settings
    private DestructibleVoxelBone? _headVoxelBone;
    /// <summary>
    /// Parent for the head block that Initialize creates.
    /// </summary>
    private Transform? _headSpawnAnchor;
    // Attack Settings
    private float _enabledAttackInterval = 0.2f;
    // Move Settings
    private float _upperBodyMoveForceMultiplier = 0.5f;
    // Force Settings
    private float _blownAwayForceToSpineWhenReceivedDamage;
    private float _blownAwayForceToJointWhenReceivedDamage;
    // Lower Body Animation Settings
    private float _lowerBodyAnimationMinPlaySpeed;
    private float _lowerBodyAnimationMaxPlaySpeed = 1f;
    private float _lowerBodyAnimationMinMoveSpeed;
    private float _lowerBodyAnimationMaxMoveSpeed = 5f;
    private AnimationCurve _lowerBodyAnimationPlaySpeedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    // Camera
    private List<HumanBodyBones> _lookHumanBodyBonesList = new();
    // Particle Settings
    private float _hitParticleOffsetToCameraRate = 0.1f;

    /// <summary>Raised after this character damaged another character's part.</summary>
    public event Action<DestructibleVoxelParts>? OnAttacked;

    /// <summary>Raised when this character's part took damage: false for the damage itself, true for the knock-back after it.</summary>
    public event Action<DestructibleVoxelParts, bool>? OnDamaged;

    /// <summary>
    /// Passed to each weapon as it is attached, so a change affects only weapons added afterwards.
    /// </summary>
    private float _weaponDamageMultiplier = 1f;
    /// <summary>
    /// Null until Initialize has read it from the ragdoll; until then Move does nothing and
    /// SpinePosition falls back to this object's transform.
    /// </summary>
    private Rigidbody? _spineRigidbody;
    private Rigidbody? _upperBodyRigidbody;
    private ParticipantController? _controller;
    /// <summary>
    /// Every attached weapon, bare or equipped. Stepping and the final unsubscribing walk this list
    /// alone, so a weapon found only in an equipped list would be missed by both.
    /// </summary>
    private List<WeaponBase> _weapons = new();
    private List<WeaponBase> _equippedWeapons = new();
    private List<WeaponBase> _equippedOptions = new();
    private StateMachineBehaviourDamageAnimation? _stateMachineBehaviourDamageAnimation;
    private FacialExpressionController? _facialExpressionController;
    private bool _isAttacking;
    private bool _manualControl;
    private bool _isContactingOtherCharacter;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite for the first hit, so its effects show
    /// however early it lands.
    /// </summary>
    private float _lastHitStopTime = float.NegativeInfinity;
    private List<Transform> _lookTransforms = new();

    /// <summary>
    /// A fighter without a ragdoll or voxel body counts as dead.
    /// </summary>
    public bool IsDead => _destructibleVoxelRagdoll?.DestructibleVoxelSkinnedMesh?.IsDead ?? true;
    public Vector3 MoveOriginPosition => SpinePosition;
    public Vector3 SpinePosition => _spineRigidbody is not null ? _spineRigidbody.Position : Transform.Position;
    public Rigidbody? SpineRigidbody => _spineRigidbody;
    public DestructibleVoxelRagdoll? ControlDestructibleVoxelRagdoll => _destructibleVoxelRagdoll;
    public DestructibleVoxelSkinnedMesh? ControlDestructibleVoxelSkinnedMesh => _destructibleVoxelRagdoll?.DestructibleVoxelSkinnedMesh;
    public List<Transform> LookTransforms => _lookTransforms;
    public List<WeaponBase> Weapons => _weapons;
    public List<WeaponBase> EquippedWeapons => _equippedWeapons;
    public List<WeaponBase> EquippedOptions => _equippedOptions;
    /// <summary>Whether this character is attacking (named as the fighters' contract names it).</summary>
    public bool _allowAttack => _isAttacking;
    public ParticipantController? Controller => _controller;
    public bool IsContactingOtherCharacter => _isContactingOtherCharacter;
    public FacialExpressionController? FacialExpressionController => _facialExpressionController;
    public IKTargetController? LeftHandIKTargetController => _leftHandIKTargetController;
    public IKTargetController? RightHandIKTargetController => _rightHandIKTargetController;

    /// <summary>
    /// Call once per fighter: a second call would attach the bare weapons again and subscribe every
    /// handler twice. Without a ragdoll it logs an error and stops, with only the damage multiplier
    /// and the controller stored.
    /// </summary>
    public void Initialize(bool isPlayer, ParticipantController? controller, float reinforcementRateMultiplier, float weaponDamageMultiplier,
        DestructibleVoxelProxyBlock? headVoxelProxyBlockPrefab, Material? skinMaterial, DestructibleVoxelParticle? particlePrefab)
    {
        _weaponDamageMultiplier = weaponDamageMultiplier;
        _controller = controller;
        var ragdoll = _destructibleVoxelRagdoll;
        if (ragdoll is null)
        {
            Log.Error($"[Character.Initialize] {Name} has no voxel ragdoll");
            return;
        }

        _stateMachineBehaviourDamageAnimation = ragdoll.Animator?.GetBehaviour<StateMachineBehaviourDamageAnimation>();
        if (_stateMachineBehaviourDamageAnimation is not null) _stateMachineBehaviourDamageAnimation.OnEndedAnimation += OnEndedDamageAnimation;

        // Comes before the spine, voxel parts and joints are read below, so that they are taken
        // from an initialised ragdoll.
        ragdoll.Initialize(reinforcementRateMultiplier, skinMaterial, particlePrefab);

        if (headVoxelProxyBlockPrefab is not null && _headVoxelBone is not null)
        {
            var head = Instantiate(headVoxelProxyBlockPrefab, _headSpawnAnchor);
            _headVoxelBone.SetProxyBlock(head);
            // The cast yields null when the head block is of another type, and that null is passed
            // on; the block still becomes the head bone's proxy.
            ragdoll.DestructibleVoxelSkinnedMesh?.SetVoxelProxyBlockHead(head as DestructibleVoxelProxyBlockHead);
            _facialExpressionController = head.GetComponent<FacialExpressionController>();
        }

        _spineRigidbody = ragdoll.SpineRigidbody;
        _upperBodyRigidbody = ragdoll.UpperBodyRigidbody;

        if (_attackCollisionEventHandlersBroadcast is not null)
        {
            _attackCollisionEventHandlersBroadcast.OnTriggerEnterHandler += OnTriggerEnterBeginAttackBoundsHandler;
            _attackCollisionEventHandlersBroadcast.OnTriggerExitHandler += OnTriggerExitBeginAttackBoundsHandler;
        }

        var body = ragdoll.DestructibleVoxelSkinnedMesh;
        if (body is not null)
            foreach (var parts in body.VoxelParts) parts.GameObject.AddComponent<AdsorptionTimer>().Initialize(parts);

        // Needs the damage multiplier stored at the top of this method. Naked keeps these weapons
        // out of the equipped lists, which is why ClearEquipped leaves them in place.
        foreach (var entry in _weaponsInfo) AddWeapon(entry, WeaponType.Naked);

        // Passing the fields to the method that stores them looks circular, but the call is what
        // hands the configured behaviours to the hand controllers.
        UpdateiIKTargetControllerMoveBehaviourScriptableObject(_leftArmMoveBehaviourScriptableObject, _rightArmMoveBehaviourScriptableObject);

        if (_humanoidIKController is not null)
        {
            // Ties each limb's IK goal to the target its own controller moves. A limb without a
            // controller is skipped and gets no target here.
            foreach (var ik in new[] { _leftHandIKTargetController, _rightHandIKTargetController, _leftFootIKTargetController, _rightFootIKTargetController })
                if (ik is not null) _humanoidIKController.SetIKTarget(ik.AvatarIKGoal, ik.ChaseTarget);
        }

        if (ragdoll.ActiveRagdollController is not null) ragdoll.ActiveRagdollController.OnBrokenJoint += OnBrokenJointHandler;

        _lookHumanBodyBonesList = new List<HumanBodyBones> { HumanBodyBones.Spine, HumanBodyBones.Head };
        foreach (var bone in _lookHumanBodyBonesList)
        {
            var t = ragdoll.ActiveRagdollController?.FindBoneTransform(bone);
            // Bones that are not found are left out, so the list may hold fewer than the two
            // requested and readers must cope with an empty one.
            if (t is not null) _lookTransforms.Add(t);
        }
    }

    // The look transforms are the twin's bones (what FindBoneTransform answers): a broken joint takes its twin bone off the list.
    private void OnBrokenJointHandler(ActiveRagdollJoint joint)
    {
        if (joint.TargetTransform is not null) _lookTransforms.Remove(joint.TargetTransform);
    }

    /// <summary>Stores both arm move behaviours; each one that is set replaces its hand controller's behaviour.</summary>
    public void UpdateiIKTargetControllerMoveBehaviourScriptableObject(IKTargetControllerMoveBehaviourScriptableObject? leftArm,
        IKTargetControllerMoveBehaviourScriptableObject? rightArm)
    {
        // A null argument clears the stored field but leaves the hand controller running its
        // previous behaviour, so null does not switch a swing off.
        _leftArmMoveBehaviourScriptableObject = leftArm;
        _rightArmMoveBehaviourScriptableObject = rightArm;
        if (leftArm is not null) _leftHandIKTargetController?.Initialize(leftArm);
        if (rightArm is not null) _rightHandIKTargetController?.Initialize(rightArm);
    }

    /// <summary>
    /// The controller calls this once per physics step. The arm swing and animation speed are set
    /// before the weapons take their own step.
    /// </summary>
    public void ManualFixedUpdate()
    {
        if (_spineRigidbody is not null && _attackCollisionEventHandlersBroadcast is not null)
        {
            // The attack bounds follow the spine in X and Y but stay on the plane Z = 0: a spine
            // at (3, 1, 0.4) puts them at (3, 1, 0).
            var spine = _spineRigidbody.Position;
            _attackCollisionEventHandlersBroadcast.Transform.Position = new Vector3(spine.X, spine.Y, 0f);
        }
        // The automatic swing needs both flags; a fighter that attacks with nobody in its bounds
        // swings only when MoveIKTargets is called from outside.
        if (_isAttacking && _isContactingOtherCharacter) MoveIKTargets();
        UpdateLowerBodyAnimationSpeed();
        ListUtilities.EachExec(_weapons, static w => w.ManualFixedUpdate());
    }

    /// <summary>
    /// Maps the spine's speed to a play speed in three steps: position within the move-speed range,
    /// curve, then blend between the play-speed limits. With move speeds 0 to 5, a linear curve and
    /// play speeds 0.5 to 1.5, a speed of 2.5 gives t = 0.5, g = 0.5 and a multiplier of 1. A speed
    /// of 10 is clamped to t = 1 and gives 1.5.
    /// </summary>
    private void UpdateLowerBodyAnimationSpeed()
    {
        var animator = _destructibleVoxelRagdoll?.Animator;
        if (animator is null) return;
        // The full length of the velocity is used, so rising or falling speeds the animation up as
        // well as walking.
        float speed = _spineRigidbody is not null ? _spineRigidbody.Velocity.Length() : 0f;
        // Equal limits would divide by zero, so that case takes the start of the curve.
        float t = _lowerBodyAnimationMinMoveSpeed == _lowerBodyAnimationMaxMoveSpeed
            ? 0f
            : MathEx.Clamp01((speed - _lowerBodyAnimationMinMoveSpeed) / (_lowerBodyAnimationMaxMoveSpeed - _lowerBodyAnimationMinMoveSpeed));
        // A curve may go outside 0 to 1 between its keys; clamping keeps the result between the
        // two play-speed limits.
        float g = MathEx.Clamp01(_lowerBodyAnimationPlaySpeedCurve.Evaluate(t));
        animator.SetFloat(LowerBodyAnimationSpeedMultiplierParameter,
            _lowerBodyAnimationMinPlaySpeed + (_lowerBodyAnimationMaxPlaySpeed - _lowerBodyAnimationMinPlaySpeed) * g);
    }

    public void ManualUpdate()
    {
    }

    /// <summary>Pushes the body with a continuous force: the spine alone under manual control (from rest, 15 times harder), else spine and upper body.</summary>
    public void Move(Vector3 force)
    {
        if (_spineRigidbody is null) return;
        if (_manualControl)
        {
            // Clearing the velocity on each call stops speed from building up over successive
            // calls, so the body answers only to the latest force.
            _spineRigidbody.Velocity = Vector3.Zero;
            _spineRigidbody.AddForce(force * ManualControlForceMultiplier);
            return;
        }
        _spineRigidbody.AddForce(force);
        // The upper body gets a share on top of the spine's full force: with the default
        // multiplier of 0.5, a force of 10 adds 5 here.
        _upperBodyRigidbody?.AddForce(force * _upperBodyMoveForceMultiplier);
    }

    /// <summary>Both hands run their automatic swing.</summary>
    public void MoveIKTargets()
    {
        _leftHandIKTargetController?.Move();
        _rightHandIKTargetController?.Move();
    }

    /// <summary>
    /// Drives both hands with the same given axis instead of the automatic swing, whether or not
    /// the fighter is attacking or in contact.
    /// </summary>
    public void MoveIKTargets(Vector3 axis)
    {
        _leftHandIKTargetController?.Move(axis);
        _rightHandIKTargetController?.Move(axis);
    }

    /// <summary>
    /// Only the sign counts, and 0 falls on the negative side, giving -90 degrees. Callers that
    /// want to keep the current facing must not pass 0.
    /// </summary>
    public void SetRootRotationX(float axisX) => SetRootRotationAboutX(axisX > 0f ? 90f : -90f);

    /// <summary>
    /// As with X, only the sign matters; 0 counts as negative and turns the root to 180 degrees.
    /// </summary>
    public void SetRootRotationZ(float axisZ) => SetRootRotationAboutX(axisZ > 0f ? 0f : 180f);

    /// <summary>Faces <paramref name="dir"/>: (1, 0, 0) is 90 degrees about the root's first axis, (0, 0, 1) is 0.</summary>
    public void SetRootRotationByDirection(Vector3 dir) => SetRootRotationAboutX(MathUtilities.GetAngleByDirection(dir.X, dir.Z));

    /// <summary>
    /// Has no effect while there is no ragdoll or no active ragdoll controller.
    /// </summary>
    private void SetRootRotationAboutX(float degrees) =>
        _destructibleVoxelRagdoll?.ActiveRagdollController?.SetRootRotation(MathEx.Euler(degrees, 0f, 0f));

    public void SetManualControl(bool manualControl) => _manualControl = manualControl;

    /// <summary>
    /// While false, OnAttackedWeapon ignores every touch and the automatic swing stops. Code that
    /// calls OnAttackToVoxelPartsHandler directly is not held back by it.
    /// </summary>
    public void SetIsAttacking(bool flag) => _isAttacking = flag;

    public void ChangeDamagedFace() => _facialExpressionController?.ChangeDamagedFacialExpression();

    public void OnEndedDamageAnimation() => Log.Info("[Character.OnEndedDamageAnimation]");

    /// <summary>Clears <paramref name="character"/>; true when <paramref name="obj"/> is a character's bounds (tagged "CharacterBounds", the character on its parent).</summary>
    public static bool TryGetComponentByTag(GameObject obj, out Character? character)
    {
        character = null;
        // The tag must match exactly, including case. A tagged object with no parent, or whose
        // parent has no Character, also gives false.
        if (!string.Equals(obj.Tag, CharacterBoundsTag, StringComparison.Ordinal)) return false;
        character = obj.Transform.Parent?.GetComponent<Character>();
        return character is not null;
    }

    public void OnTriggerEnterBeginAttackBoundsHandler(Collider other, Collider self)
    {
        if (TryGetComponentByTag(other.GameObject, out _)) _isContactingOtherCharacter = true;
    }

    public void OnTriggerExitBeginAttackBoundsHandler(Collider other, Collider self)
    {
        if (TryGetComponentByTag(other.GameObject, out _)) _isContactingOtherCharacter = false;
    }

    /// <summary>
    /// Undoes the subscriptions made in Initialize and AddWeapon, so that no event calls into a
    /// destroyed fighter. A new subscription in either place needs its counterpart here.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_attackCollisionEventHandlersBroadcast != null)
        {
            _attackCollisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnTriggerEnterBeginAttackBoundsHandler;
            _attackCollisionEventHandlersBroadcast.OnTriggerExitHandler -= OnTriggerExitBeginAttackBoundsHandler;
        }
        if (_stateMachineBehaviourDamageAnimation is not null) _stateMachineBehaviourDamageAnimation.OnEndedAnimation -= OnEndedDamageAnimation;
        // One loop covers bare and equipped weapons alike, since the equipped ones are in _weapons
        // too.
        foreach (var weapon in _weapons)
            if (weapon != null) weapon.OnAttacked -= OnAttackedWeapon;
        var controller = _destructibleVoxelRagdoll?.ActiveRagdollController;
        if (controller != null) controller.OnBrokenJoint -= OnBrokenJointHandler;
    }
}
