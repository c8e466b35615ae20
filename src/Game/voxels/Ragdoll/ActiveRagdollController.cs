/*
 * Coordinates the joints of one character's physical skeleton, whose poses follow an animated
 * twin. Both Configure calls have to precede Initialize, which reads the root bone, spine, tag,
 * layer and tuning they store. Initialize gathers the joints, resolves humanoid bones to them
 * through the twin, hooks their events and applies the tuning. Afterwards break events travel up
 * through private handlers to outside subscribers, while dormancy, tuning and breaking travel down
 * joint by joint. A broken joint stays in the main list and leaves only the lower-body one.
 */
using System.Numerics;
using Engine;
using MeshVoxelization;
using Utilities;

namespace ActiveRagdoll;

/// <summary>
/// One per character: finds every joint of the physical skeleton under the root bone, tags and tunes
/// them, relays their broken and torn events, and keeps the list of lower-body joints still standing.
/// </summary>
public class ActiveRagdollController : Behaviour
{
    private Animator? _animator;
    private Animator? _ragdollAnimator;
    private Transform? _rootBone;
    private Rigidbody? _spineRigidbody;
    private Collider? _spineCollider;
    private ActiveRagdollJoint? _rootActiveRagdollJoint;
    /// <summary>
    /// Held by reference, so with runtime setup on, a change made to the record outside reaches the
    /// joints at the next fixed step.
    /// </summary>
    private ActiveRagdollJointAttributes _rootActiveRagdollJointAttributes = new();
    private ActiveRagdollJointAttributes _childrenActiveRagdollJointsAttributes = new();
    private bool _enabledRuntimeSetup;
    private string _jointTagName = GameObject.UntaggedTag;
    private int _jointLayer;
    private bool _isDormant;

    public event Action<ActiveRagdollJoint, float>? OnBreakJointForced;
    public event Action<ActiveRagdollJoint>? OnBrokenJoint;
    public event Action<Collider, Collider>? OnSpineTriggerEnter;

    private List<ActiveRagdollJoint> _handActiveRagdollJoints = new();
    private List<ActiveRagdollJoint> _footActiveRagdollJoints = new();
    /// <summary>
    /// Broken joints stay in here, so readers have to check IsBroken. Initialize assigns a new
    /// list, so a reference taken before that call goes stale.
    /// </summary>
    private List<ActiveRagdollJoint> _activeRagdollJoints = new();
    private List<ActiveRagdollJoint> _lowerBodyActiveRagdollJoints = new();
    /// <summary>
    /// Starting at 1 lets the alive rate be read before Initialize: 0 / 1 gives 0.
    /// </summary>
    private int _initialLowerBodyActiveRagdollJointsNum = 1;
    private DestructibleVoxelRagdoll? _destructibleVoxelRagdoll;
    /// <summary>
    /// Chest and spine count towards the lower body alongside both legs, so losing the torso lowers
    /// the alive rate too.
    /// </summary>
    private List<HumanBodyBones> _lowerBodyHumanBodyBones = new()
    {
        HumanBodyBones.Chest, HumanBodyBones.LeftFoot, HumanBodyBones.RightFoot, HumanBodyBones.Spine,
        HumanBodyBones.LeftLowerLeg, HumanBodyBones.RightLowerLeg, HumanBodyBones.LeftUpperLeg, HumanBodyBones.RightUpperLeg,
    };
    private CollisionEventHandlersBroadcast? _spineCollisionEventHandlersBroadcast;
    private List<CollisionEventHandlersBroadcast> _handCollisionEventHandlersBroadcasts = new();
    private List<CollisionEventHandlersBroadcast> _footCollisionEventHandlersBroadcasts = new();

    public Animator? Animator => _animator;
    public Rigidbody? SpineRigidbody => _spineRigidbody;
    public Collider? SpineCollider => _spineCollider;
    public List<ActiveRagdollJoint> HandActiveRagdollJoints => _handActiveRagdollJoints;
    public List<ActiveRagdollJoint> FootActiveRagdollJoints => _footActiveRagdollJoints;
    public List<ActiveRagdollJoint> ActiveRagdollJoints => _activeRagdollJoints;
    public List<CollisionEventHandlersBroadcast> HandCollisionEventHandlersBroadcast => _handCollisionEventHandlersBroadcasts;
    public List<CollisionEventHandlersBroadcast> FootCollisionEventHandlersBroadcast => _footCollisionEventHandlersBroadcasts;
    public DestructibleVoxelRagdoll? OwnerDestroyableVoxelRagdoll => _destructibleVoxelRagdoll;
    public ActiveRagdollJoint? RootActiveRagdollJoint => _rootActiveRagdollJoint;
    public bool IsDormant => _isDormant;

    /// <summary>
    /// Fraction of the lower-body joints found at start that are still unbroken. With all eight
    /// found and one foot lost it is 7 / 8 = 0.875. The cast avoids integer division, which would
    /// give 0 there.
    /// </summary>
    public float AliveLowerBodyActiveRagdollJointsRate =>
        MathF.Max(0f, MathF.Min(1f, (float)_lowerBodyActiveRagdollJoints.Count / _initialLowerBodyActiveRagdollJointsNum));

    /// <summary>Template set-up of the skeleton and its animators.</summary>
    internal void Configure(in ActiveRagdollControllerSettings settings)
    {
        _animator = settings.Animator;
        _ragdollAnimator = settings.RagdollAnimator;
        _rootBone = settings.RootBone;
        _spineRigidbody = settings.SpineRigidbody;
        _spineCollider = settings.SpineCollider;
        _rootActiveRagdollJoint = settings.RootJoint;
    }

    /// <summary>Template set-up of the tuning, the joints' tag and layer and live tuning.</summary>
    internal void Configure(ActiveRagdollJointAttributes rootAttributes, ActiveRagdollJointAttributes childrenAttributes,
        string jointTagName, int jointLayer, bool enabledRuntimeSetup = false)
    {
        _rootActiveRagdollJointAttributes = rootAttributes;
        _childrenActiveRagdollJointsAttributes = childrenAttributes;
        _jointTagName = jointTagName;
        _jointLayer = jointLayer;
        _enabledRuntimeSetup = enabledRuntimeSetup;
    }

    /// <summary>
    /// Meant to run once per character: a second call would subscribe the handlers again, doubling
    /// each relayed event, and append the same joints to the limb lists.
    /// </summary>
    public void Initialize()
    {
        if (_spineCollider is not null)
        {
            _spineCollisionEventHandlersBroadcast = _spineCollider.GameObject.AddComponent<CollisionEventHandlersBroadcast>();
            _spineCollisionEventHandlersBroadcast.Initialize();
            _spineCollisionEventHandlersBroadcast.OnTriggerEnterHandler += OnSpineTriggerEnterHandler;
        }

        // Has to come before the bone lookups below, which search this list. Without a root bone
        // it is empty, and the loops over it do nothing.
        _activeRagdollJoints = _rootBone is null
            ? new List<ActiveRagdollJoint>()
            : new List<ActiveRagdollJoint>(_rootBone.GetComponentsInChildren<ActiveRagdollJoint>(includeInactive: true));
        foreach (var joint in _activeRagdollJoints)
        {
            joint.OnBreakJointForced += OnBreakJointForcedHandler;
            joint.OnBroken += OnBrokenJointHandler;
            joint.GameObject.Tag = _jointTagName;
            joint.GameObject.Layer = _jointLayer;
            joint.SetOwnerController(this);
        }

        // Bones that resolve to no joint are skipped, so the rate is measured against the joints
        // this skeleton really has.
        foreach (var bone in _lowerBodyHumanBodyBones)
            if (TryGetJointByHumanBodyBone(bone, out var joint)) _lowerBodyActiveRagdollJoints.Add(joint!);
        // Left goes before right, so when both hands are found the left one is at index 0; the
        // feet follow the same order.
        CollectLimb(HumanBodyBones.LeftHand, _handActiveRagdollJoints, _handCollisionEventHandlersBroadcasts);
        CollectLimb(HumanBodyBones.RightHand, _handActiveRagdollJoints, _handCollisionEventHandlersBroadcasts);
        CollectLimb(HumanBodyBones.LeftFoot, _footActiveRagdollJoints, _footCollisionEventHandlersBroadcasts);
        CollectLimb(HumanBodyBones.RightFoot, _footActiveRagdollJoints, _footCollisionEventHandlersBroadcasts);
        // Taken once, after the list is filled and before any break shrinks it, as the fixed
        // denominator of the alive rate.
        _initialLowerBodyActiveRagdollJointsNum = _lowerBodyActiveRagdollJoints.Count;

        _rootActiveRagdollJoint?.SetIsRootJoint(true);
        Setup();
    }

    /// <summary>
    /// A bone without a joint leaves both lists untouched, so a limb list can hold fewer than two
    /// entries.
    /// </summary>
    private void CollectLimb(HumanBodyBones bone, List<ActiveRagdollJoint> joints, List<CollisionEventHandlersBroadcast> broadcasts)
    {
        if (!TryGetJointByHumanBodyBone(bone, out var joint)) return;
        joints.Add(joint!);
        if (joint!.GetComponent<CollisionEventHandlersBroadcast>() is not null)
            broadcasts.Add(joint.GameObject.AddComponent<CollisionEventHandlersBroadcast>());
    }

    public void Setup()
    {
        foreach (var joint in _activeRagdollJoints)
        {
            // The root is recognised by its object's name, not by the root joint reference, so any
            // joint sharing the root bone's name gets the root tuning as well. The flag matters
            // beyond the numbers: AssignAttributes frees the root's linear motion and locks that
            // of the others.
            bool isRoot = _rootBone is not null && joint.Name == _rootBone.Name;
            joint.AssignAttributes(isRoot ? _rootActiveRagdollJointAttributes : _childrenActiveRagdollJointsAttributes, isRoot);
        }
    }

    protected override void FixedUpdate()
    {
        // Reapplies the tuning at each fixed step, overwriting masses, drives and break limits set
        // on the joints by other code.
        if (_enabledRuntimeSetup) Setup();
    }

    /// <summary>Takes the whole standing skeleton out of the solver, posed from its twin, or wakes it (see <see cref="ActiveRagdollJoint.SetDormant"/>).</summary>
    public void SetDormant(bool dormant)
    {
        // Compares only the controller's own flag. A joint that breaks while dormant wakes itself
        // without changing this flag, and broken joints ignore the call below.
        if (_isDormant == dormant) return;
        _isDormant = dormant;
        foreach (var joint in _activeRagdollJoints) joint.SetDormant(dormant);
    }

    public void SetOwnerDestructibleVoxelRagdoll(DestructibleVoxelRagdoll ragdoll) => _destructibleVoxelRagdoll = ragdoll;

    /// <summary>A random unbroken joint, or null when all are broken.</summary>
    public ActiveRagdollJoint? PickAliveJoint()
    {
        // Filtering is needed because breaking a joint does not remove it from the list.
        var alive = ListUtilities.Filter(_activeRagdollJoints, static j => !j.IsBroken);
        return alive.Count == 0 ? null : ListUtilities.Sample(alive);
    }

    /// <summary>Breaks, with the joints below it, the first joint whose object is named <paramref name="name"/>.</summary>
    public void BreakJoint(string name)
    {
        foreach (var joint in _activeRagdollJoints)
        {
            if (joint.Name != name) continue;
            // Raises OnBroken for this joint and then for each unbroken joint below it. If it is
            // already broken, Break returns at once and the joints below are left as they are.
            joint.Break(true);
            return;
        }
    }

    /// <summary>
    /// Break(false) is enough, since the list already holds each joint under the root bone and
    /// visits them one by one.
    /// </summary>
    public void BreakAllJoint()
    {
        // Breaking raises events whose handlers may read the list, so walk a snapshot.
        foreach (var joint in _activeRagdollJoints.ToArray()) joint.Break(false);
    }

    /// <summary>The animated twin's transform for a humanoid bone: the one named after it under the ragdoll animator.</summary>
    public Transform? FindBoneTransform(HumanBodyBones bone) =>
        _ragdollAnimator is null ? null : TransformUtilities.RecursiveFindChildWithSelf(_ragdollAnimator.Transform, bone.ToString());

    public void SetRootRotation(Quaternion rotation)
    {
        if (_rootActiveRagdollJoint is null) return;
        // Without this the root's next fixed step would overwrite the rotation with one computed
        // from the twin. Nothing in this class turns following back on, so the root keeps the
        // given target, which is expressed as a joint drive rotation rather than a world one.
        _rootActiveRagdollJoint.SetEnabledUpdate(false);
        _rootActiveRagdollJoint.SetTargetRotation(rotation);
    }

    /// <summary>
    /// The joint that stands for the twin's transform of <paramref name="bone"/>: the one on that transform or,
    /// as the twin carries no joints, the one that follows it.
    /// </summary>
    public bool TryGetJointByHumanBodyBone(HumanBodyBones bone, out ActiveRagdollJoint? joint)
    {
        // The result is non-null exactly when the method returns true, which is what lets callers
        // use joint! after the check.
        joint = null;
        var twinBone = FindBoneTransform(bone);
        if (twinBone is null) return false;
        joint = twinBone.GetComponent<ActiveRagdollJoint>();
        if (joint is null)
        {
            foreach (var candidate in _activeRagdollJoints)
            {
                if (candidate.TargetTransform != twinBone) continue;
                joint = candidate;
                break;
            }
        }
        return joint is not null;
    }

    /// <summary>
    /// When physics tears a joint, this arrives after OnBrokenJoint has been raised for it and the
    /// joints below it, so the lower-body list is already up to date.
    /// </summary>
    private void OnBreakJointForcedHandler(ActiveRagdollJoint joint, float force) => OnBreakJointForced?.Invoke(joint, force);

    /// <summary>
    /// Runs once per joint, because Break ignores a joint already broken. Removing a joint that is
    /// not in the lower-body list does nothing. The removal comes before the event so that
    /// subscribers reading the alive rate see this loss counted.
    /// </summary>
    private void OnBrokenJointHandler(ActiveRagdollJoint joint)
    {
        _lowerBodyActiveRagdollJoints.Remove(joint);
        OnBrokenJoint?.Invoke(joint);
    }

    private void OnSpineTriggerEnterHandler(Collider other, Collider self) => OnSpineTriggerEnter?.Invoke(other, self);

    /// <summary>
    /// Undoes the subscriptions made in Initialize, so joints or a spine broadcaster that outlive
    /// this controller stop calling into it.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var joint in _activeRagdollJoints)
        {
            joint.OnBreakJointForced -= OnBreakJointForcedHandler;
            joint.OnBroken -= OnBrokenJointHandler;
        }
        if (_spineCollisionEventHandlersBroadcast is not null)
            _spineCollisionEventHandlersBroadcast.OnTriggerEnterHandler -= OnSpineTriggerEnterHandler;
    }
}
