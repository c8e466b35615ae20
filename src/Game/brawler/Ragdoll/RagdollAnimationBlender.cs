/*
 * Turns three copies of one skeleton into a single displayed pose. Configure stores the skeletons,
 * then Init sets up the bodies of each copy and builds the list of bone triples. From then on
 * FixedUpdate reads the ragdoll and animated bones and writes the visible ones. Until Init has
 * filled the list, FixedUpdate moves nothing.
 */
using Engine;

namespace Utilities;

/// <summary>
/// Poses a visible skeleton as a blend between a simulated ragdoll copy and an animated copy of the same
/// skeleton, bone by bone, matched by name: 0 shows the ragdoll, 1 the animation. Only the simulated
/// copy takes part in physics.
/// </summary>
public sealed class RagdollAnimationBlender : Behaviour
{
    /// <summary>A visible bone and its two counterparts.</summary>
    public sealed class TransformSyncTargets
    {
        public Transform TargetTransform;
        public Transform RagdollTransform;
        public Transform AnimationTransform;

        public TransformSyncTargets(Transform targetTransform, Transform ragdollTransform, Transform animationTransform)
        {
            TargetTransform = targetTransform;
            RagdollTransform = ragdollTransform;
            AnimationTransform = animationTransform;
        }
    }

    private RagdollController? _visibleMeshRagdollController;
    private Transform? _visibleMeshBoneRoot;
    private RagdollController? _targetRagdollController;
    private Transform? _targetRagdollBoneRoot;
    private Animator? _targetAnimator;
    private RagdollController? _targetAnimatorRagdollController;
    private Transform? _targetAnimationBoneRoot;
    private float _blendRate;
    private List<TransformSyncTargets> _transformSyncTargets = new();

    public IReadOnlyList<TransformSyncTargets> SyncTargets => _transformSyncTargets;
    public Animator? TargetAnimator => _targetAnimator;

    public float BlendRate
    {
        get => _blendRate;
        // Stored as given and picked up by the next FixedUpdate, which does the limiting.
        set => _blendRate = value;
    }

    /// <summary>Template set-up.</summary>
    internal void Configure(in RagdollAnimationBlenderSettings settings)
    {
        _visibleMeshRagdollController = settings.Visible;
        _visibleMeshBoneRoot = settings.VisibleRoot;
        _targetRagdollController = settings.Ragdoll;
        _targetRagdollBoneRoot = settings.RagdollRoot;
        _targetAnimator = settings.Animator;
        _targetAnimatorRagdollController = settings.Animated;
        _targetAnimationBoneRoot = settings.AnimatedRoot;
        _blendRate = settings.BlendRate;
    }

    /// <summary>
    /// Run it once, after Configure: each run appends to the bone list without clearing it. If a
    /// controller or root is missing it warns and returns before touching any body.
    /// </summary>
    public void Init()
    {
        if (_visibleMeshRagdollController is null || _targetRagdollController is null || _targetAnimatorRagdollController is null
            || _visibleMeshBoneRoot is null || _targetRagdollBoneRoot is null || _targetAnimationBoneRoot is null)
        {
            Log.Warning($"[RagdollAnimationBlender.Init] {Name} lacks a skeleton or a ragdoll controller");
            return;
        }
        _visibleMeshRagdollController.Initialize();
        // Passing true also switches off this controller's animator, if it has one, so that it
        // does not compete with the pose FixedUpdate writes.
        _visibleMeshRagdollController.EnabledRagdoll(true);
        _targetRagdollController.Initialize();
        _targetRagdollController.EnabledRagdoll(true);
        _targetAnimatorRagdollController.Initialize();
        _targetAnimatorRagdollController.EnabledRagdoll(false);

        // Pairs the three roots directly, so they are synced even when their names differ; the
        // walk below goes by name alone.
        _transformSyncTargets.Add(new TransformSyncTargets(_visibleMeshBoneRoot, _targetRagdollBoneRoot, _targetAnimationBoneRoot));
        AddSyncTargets(_visibleMeshBoneRoot);

        // Has to come after EnabledRagdoll(true), which leaves the visible bodies simulated and
        // their colliders solid; physics would then fight the blended pose.
        MakeKinematic(_visibleMeshRagdollController);
        MakeKinematic(_targetAnimatorRagdollController);
        Log.Info($"[RagdollAnimationBlender.Init] sync targets: {_transformSyncTargets.Count}");
    }

    // The root itself included, in hierarchy order; a bone missing from either copy gets no entry.
    private void AddSyncTargets(Transform visible)
    {
        // Each search starts again at the copy's root, so bone names should be unique within a
        // skeleton: two visible bones sharing a name would get the same counterpart.
        var ragdoll = TransformUtilities.RecursiveFindChildWithSelf(_targetRagdollBoneRoot!, visible.Name);
        var animation = TransformUtilities.RecursiveFindChildWithSelf(_targetAnimationBoneRoot!, visible.Name);
        if (ragdoll is not null && animation is not null) _transformSyncTargets.Add(new TransformSyncTargets(visible, ragdoll, animation));
        // Children are visited even when this bone got no entry, so a missing bone does not drop
        // its whole branch. Parents land in the list before their children, so a child is written
        // after its parent has moved it.
        for (int i = 0; i < visible.ChildCount; i++) AddSyncTargets(visible.GetChild(i));
    }

    private static void MakeKinematic(RagdollController controller) =>
        controller.EachExec(static (rigidbody, collider) =>
        {
            rigidbody.IsKinematic = true;
            if (collider is not null) collider.IsTrigger = true;
        });

    protected override void FixedUpdate()
    {
        // A rate of 1.5 acts as 1 and -0.2 as 0, so the pose stays between the two copies.
        float rate = MathEx.Clamp01(_blendRate);
        for (int i = 0; i < _transformSyncTargets.Count; i++)
        {
            var entry = _transformSyncTargets[i];
            // With rate 0.25, a ragdoll bone at height 0 and an animated one at height 4 put the
            // visible bone at 1.
            entry.TargetTransform.Position = System.Numerics.Vector3.Lerp(entry.RagdollTransform.Position, entry.AnimationTransform.Position, rate);
            entry.TargetTransform.Rotation = System.Numerics.Quaternion.Slerp(entry.RagdollTransform.Rotation, entry.AnimationTransform.Rotation, rate);
        }
    }
}
