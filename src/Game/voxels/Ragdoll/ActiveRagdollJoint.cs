using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using MeshVoxelization;
using Utilities;

namespace ActiveRagdoll;

/// <summary>
/// One physical bone of an active ragdoll: its rigid body, the six-axis joint to its parent body, and the
/// twin bone whose local rotation the joint's drive follows every fixed step. Breaking removes the
/// physical joint for good, so the limb below moves freely; the voxel bone on the same object receives
/// the damage given to the joint.
/// </summary>
public class ActiveRagdollJoint : Behaviour, IJoint
{
    private ConfigurableJoint? _configurableJoint;
    private Transform? _targetTransform;
    private bool _enabledUpdate = true;
    private Rigidbody? _rigidbody;
    private Collider? _collider;
    private Quaternion _initialLocalRotation = Quaternion.Identity;
    private bool _isBroken;
    private float _jointWeight = 1f;
    private DestructibleVoxelBone? _destructibleVoxelBone;
    private ActiveRagdollController? _ownerActiveRagdollController;
    private Vector3 _initialConnectedAnchor;
    private Vector3 _initialAnchor;
    private bool _isRootJoint;
    private bool _isDormant;
    // The joint frame depends only on the joint's axes: kept until they change.
    private Vector3 _frameAxis, _frameSecondaryAxis;
    private Quaternion _frame = Quaternion.Identity;
    private bool _hasFrame;

    public event Action<ActiveRagdollJoint>? OnBroken;
    public event Action<ActiveRagdollJoint, float>? OnBreakJointForced;

    public ConfigurableJoint? ConfigurableJoint => _configurableJoint;
    public Transform? TargetTransform => _targetTransform;
    public bool EnabledUpdate => _enabledUpdate;
    public Rigidbody? Rigidbody => _rigidbody;
    public Vector3 WorldPosition => _rigidbody is not null ? _rigidbody.Position : Transform.Position;
    public Collider? Collider => _collider;
    public Quaternion InitialLocalRotation => _initialLocalRotation;
    public bool IsBroken => _isBroken;
    public float JointWeight => _jointWeight;
    public DestructibleVoxelBone? DestructibleVoxelBone => _destructibleVoxelBone;
    public ActiveRagdollController? OwnerActiveRagdollController => _ownerActiveRagdollController;
    public bool IsRootJoint => _isRootJoint;
    public bool IsDormant => _isDormant;

    /// <summary>Template set-up: the twin bone this joint follows.</summary>
    internal void Configure(Transform? targetTransform) => _targetTransform = targetTransform;

    protected override void Awake()
    {
        _initialLocalRotation = Transform.LocalRotation;
        FindComponents();
        if (_configurableJoint is null) return;
        _initialConnectedAnchor = _configurableJoint.ConnectedAnchor;
        _initialAnchor = _configurableJoint.Anchor;
        _configurableJoint.AutoConfigureConnectedAnchor = false;
    }

    private void FindComponents()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        _configurableJoint ??= GetComponent<ConfigurableJoint>();
        _collider ??= GetComponent<Collider>();
        _destructibleVoxelBone ??= GetComponent<DestructibleVoxelBone>();
    }

    protected override void Update()
    {
        // Limbs never drift from their sockets.
        if (_configurableJoint is null) return;
        _configurableJoint.ConnectedAnchor = _initialConnectedAnchor;
        _configurableJoint.Anchor = _initialAnchor;
    }

    protected override void FixedUpdate()
    {
        if (_isDormant)
        {
            // Posed as the drive would pull it: its local rotation is the twin bone's. A twin holding still
            // leaves the bone untouched, so whatever follows the bone sees that nothing moved.
            if (_enabledUpdate && _targetTransform is not null)
            {
                var twin = _targetTransform.LocalRotation;
                // What the setter would store, compared bit for bit (a zero's sign included).
                var stored = Quaternion.Normalize(twin);
                var current = Transform.LocalRotation;
                if (!Unsafe.As<Quaternion, Int128>(ref stored).Equals(Unsafe.As<Quaternion, Int128>(ref current))) Transform.LocalRotation = twin;
            }
            return;
        }
        if (!_enabledUpdate || _configurableJoint is null || _targetTransform is null) return;
        if (_configurableJoint.ConfiguredInWorldSpace)
        {
            Log.Error("needs joint local space");
            return;
        }
        var axis = _configurableJoint.Axis;
        var secondaryAxis = _configurableJoint.SecondaryAxis;
        if (!_hasFrame || axis != _frameAxis || secondaryAxis != _frameSecondaryAxis)
        {
            _frame = JointFrame(axis, secondaryAxis);
            _frameAxis = axis;
            _frameSecondaryAxis = secondaryAxis;
            _hasFrame = true;
        }
        _configurableJoint.TargetRotation = TargetRotationFor(_frame, _targetTransform.LocalRotation, _initialLocalRotation);
    }

    /// <summary>
    /// The drive target, in the joint frame, that turns the body from its starting local rotation to the
    /// twin bone's local rotation.
    /// </summary>
    public static Quaternion TargetRotationFor(Vector3 axis, Vector3 secondaryAxis, Quaternion twinLocalRotation, Quaternion initialLocalRotation) =>
        TargetRotationFor(JointFrame(axis, secondaryAxis), twinLocalRotation, initialLocalRotation);

    private static Quaternion TargetRotationFor(Quaternion frame, Quaternion twinLocalRotation, Quaternion initialLocalRotation) =>
        Quaternion.Inverse(frame) * (Quaternion.Inverse(twinLocalRotation) * initialLocalRotation) * frame;

    /// <summary>The joint frame's rotation: x along the primary axis, y along the secondary one made orthogonal.</summary>
    private static Quaternion JointFrame(Vector3 axis, Vector3 secondaryAxis)
    {
        var right = axis;
        var forward = MathEx.Normalized(Vector3.Cross(axis, secondaryAxis));
        var up = MathEx.Normalized(Vector3.Cross(forward, right));
        return MathEx.LookRotation(forward, up);
    }

    public void Break(bool withChildren)
    {
        if (_isBroken) return;
        SetDormant(false);
        _isBroken = true;
        OnBroken?.Invoke(this);
        if (_configurableJoint is not null)
        {
            // Immediately, so the limb is free in the very next physics step.
            DestroyImmediate(_configurableJoint);
            _configurableJoint = null;
        }
        if (!withChildren) return;
        foreach (var joint in GetComponentsInChildren<ActiveRagdollJoint>(includeInactive: true)) joint.Break(false);
    }

    /// <summary>The physics simulation tore the joint; the engine has already removed it.</summary>
    protected override void OnJointBreak(float breakForce)
    {
        Log.Info($"[ActiveRagdollJoint.OnJointBreak] joint name: {Name}, break force: {breakForce}");
        _configurableJoint = null;
        Break(true);
        OnBreakJointForced?.Invoke(this, breakForce);
    }

    public void AssignAttributes(ActiveRagdollJointAttributes attributes, bool isRoot)
    {
        _jointWeight = attributes.JointWeight;
        if (_configurableJoint is null || _rigidbody is null) return;
        var j = _configurableJoint;
        var linear = isRoot ? ConfigurableJointMotion.Free : ConfigurableJointMotion.Locked;
        j.XMotion = linear;
        j.YMotion = linear;
        j.ZMotion = linear;
        j.AngularXMotion = ConfigurableJointMotion.Free;
        j.AngularYMotion = ConfigurableJointMotion.Free;
        j.AngularZMotion = ConfigurableJointMotion.Free;

        var xDrive = j.AngularXDrive;
        xDrive.PositionSpring = attributes.AngularXDrivePositionSpring;
        j.AngularXDrive = xDrive;
        var yzDrive = j.AngularYZDrive;
        yzDrive.PositionSpring = attributes.AngularYZDrivePositionSpring;
        j.AngularYZDrive = yzDrive;

        _rigidbody.Mass = attributes.RigidbodyMass;
        _rigidbody.Drag = attributes.RigidbodyDrag;
        _rigidbody.AngularDrag = attributes.RigidbodyAngularDrag;

        j.BreakForce = attributes.BreakForce;
        j.BreakTorque = attributes.BreakTorque;

        var spring = j.LinearLimitSpring;
        spring.Spring = attributes.LinearLimitSpringSpring;
        spring.Damper = attributes.LinearLimitSpringDampler;
        j.LinearLimitSpring = spring;

        var limit = j.LinearLimit;
        limit.Limit = attributes.LinearLimitLimit;
        limit.Bounciness = attributes.LinearLimitBounciness;
        limit.ContactDistance = attributes.LinearLimitContactDistance;
        j.LinearLimit = limit;
    }

    /// <summary>
    /// Dormant, the body leaves the solver: it turns kinematic, its joint is suspended, and every fixed step it
    /// is posed straight from the twin bone, so the limb goes on moving as the animation does; the lumps still
    /// on its bone leave the physics scene (their trigger shapes cost more than the solver). Awake, all return,
    /// the body at rest in the twin's pose, which is where its drive pulls it.
    /// </summary>
    public void SetDormant(bool dormant)
    {
        if (_isDormant == dormant || _isBroken) return;
        _isDormant = dormant;
        if (_destructibleVoxelBone is not null)
            foreach (var parts in _destructibleVoxelBone.VoxelParts)
                if (!parts.IsDestructed && parts.Collider is not null) parts.Collider.Enabled = !dormant;
        if (_configurableJoint is not null) _configurableJoint.Suspended = dormant;
        if (_rigidbody is not null) _rigidbody.IsKinematic = dormant;
    }

    public void SetOwnerController(ActiveRagdollController controller) => _ownerActiveRagdollController = controller;

    public void SetEnabledUpdate(bool enabledUpdate) => _enabledUpdate = enabledUpdate;

    public void SetIsRootJoint(bool isRootJoint) => _isRootJoint = isRootJoint;

    public void SetTargetRotation(Quaternion rotation)
    {
        if (_configurableJoint is not null) _configurableJoint.TargetRotation = rotation;
    }

    public void AddForce(Vector3 force, ForceMode mode) => _rigidbody?.AddForce(force, mode);

    public void AddExplosionForce(float power, Vector3 origin, float radius, float upwardsModifier, ForceMode mode) =>
        _rigidbody?.AddExplosionForce(power, origin, radius, upwardsModifier, mode);

    public void ApplyDamage(float damage) => _destructibleVoxelBone?.ApplyDamage(damage);

    public void ApplyDamage(DamageData damageData) => _destructibleVoxelBone?.ApplyDamage(damageData);

    /// <summary>A random point near the collider's bounding box: its point closest to the joint, moved 5 along a random direction.</summary>
    public Vector3 PickColliderPointOnBounds()
    {
        var closest = _collider is not null ? _collider.ClosestPointOnBounds(WorldPosition) : WorldPosition;
        return closest + GameRandom.OnUnitSphere * 5f;
    }

    /// <summary>Authoring aid: looks the components up again and takes <paramref name="targetTransform"/> as the twin bone when given.</summary>
    public void Setup(Transform? targetTransform)
    {
        _rigidbody = GetComponent<Rigidbody>();
        _configurableJoint = GetComponent<ConfigurableJoint>();
        _collider = GetComponent<Collider>();
        _destructibleVoxelBone = GetComponent<DestructibleVoxelBone>();
        if (targetTransform is not null) _targetTransform = targetTransform;
    }

    /// <summary>The joint of <paramref name="obj"/> when the object is tagged exactly <paramref name="tagName"/>.</summary>
    public static bool TryGetComponentWithTag(GameObject obj, string tagName, out ActiveRagdollJoint? joint)
    {
        joint = null;
        if (!string.Equals(obj.Tag, tagName, StringComparison.Ordinal)) return false;
        joint = obj.GetComponent<ActiveRagdollJoint>();
        return joint is not null;
    }
}
