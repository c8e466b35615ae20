using ActiveRagdoll;
using Engine;
using Game;
using Utilities;

namespace MeshVoxelization;

/// <summary>
/// Ties a destructible body to its active ragdoll and keeps the two consistent both ways: a destroyed
/// bone breaks the joint of the same name, a joint torn by force breaks its bone's parts off, and a dead
/// body breaks every joint and stops the animator, so the character collapses into loose lumps.
/// </summary>
public class DestructibleVoxelRagdoll : Behaviour
{
    public const string MovingCycleOffsetParameter = "MovingCycleOffset";

    private Animator? _animator;
    private DestructibleVoxelSkinnedMesh? _destructibleVoxelSkinnedMesh;
    private ActiveRagdollController? _activeRagdollController;
    private Rigidbody? _spineRigidbody;
    private Rigidbody? _upperBodyRigidbody;
    private DestructibleVoxelSkinnedMeshAttributes _destructibleVoxelSkinnedMeshAttributes = new();
    private DestructibleVoxelBoneAttributes _destructibleVoxelBoneAttributes = new();
    private DestructibleVoxelPartsAttributes _destructibleVoxelPartsAttributes = new();

    public event Action<DestructibleVoxelMesh>? OnDeadMesh;

    // Part of the character contract; nothing raises it.
#pragma warning disable CS0067
    public event Action<Enemy>? OnLanding;
#pragma warning restore CS0067

    private bool _needsDead;

    public Animator? Animator => _animator;
    public ActiveRagdollController? ActiveRagdollController => _activeRagdollController;
    public Rigidbody? SpineRigidbody => _spineRigidbody;
    public Rigidbody? UpperBodyRigidbody => _upperBodyRigidbody;
    public System.Numerics.Vector3 SpinePosition => _spineRigidbody is not null ? _spineRigidbody.Position : Transform.Position;
    public DestructibleVoxelSkinnedMesh? DestructibleVoxelSkinnedMesh => _destructibleVoxelSkinnedMesh;
    public List<ActiveRagdollJoint> ActiveRagdollJoints => _activeRagdollController?.ActiveRagdollJoints ?? new List<ActiveRagdollJoint>();
    public DestructibleVoxelSkinnedMeshAttributes DestructibleVoxelSkinnedMeshAttributes => _destructibleVoxelSkinnedMeshAttributes;
    public DestructibleVoxelBoneAttributes DestructibleVoxelBoneAttributes => _destructibleVoxelBoneAttributes;
    public DestructibleVoxelPartsAttributes DestructibleVoxelPartsAttributes => _destructibleVoxelPartsAttributes;

    /// <summary>Template set-up of the character's pieces and its own tuning records.</summary>
    internal void Configure(in DestructibleVoxelRagdollSettings settings)
    {
        _animator = settings.Animator;
        _destructibleVoxelSkinnedMesh = settings.Body;
        _activeRagdollController = settings.Controller;
        _spineRigidbody = settings.SpineRigidbody;
        _upperBodyRigidbody = settings.UpperBodyRigidbody;
        _destructibleVoxelSkinnedMeshAttributes = settings.SkinnedMeshAttributes;
        _destructibleVoxelBoneAttributes = settings.BoneAttributes;
        _destructibleVoxelPartsAttributes = settings.PartsAttributes;
    }

    public void Initialize(float reinforcementRateMultiplier, Material? skinMaterial, DestructibleVoxelParticle? particle)
    {
        var skinned = _destructibleVoxelSkinnedMeshAttributes;
        skinned.PhysicsParent = ServiceLocator.Instance?.Resolve<PhysicsRoot>()?.Transform;
        skinned.ReinforcementRate *= reinforcementRateMultiplier;
        _destructibleVoxelPartsAttributes.Material = skinMaterial;
        skinned.Particle = particle;

        if (_destructibleVoxelSkinnedMesh is not null)
        {
            _destructibleVoxelSkinnedMesh.Initialize(skinned, _destructibleVoxelBoneAttributes, _destructibleVoxelPartsAttributes);
            _destructibleVoxelSkinnedMesh.OnDead += OnDeadMeshHandler;
            _destructibleVoxelSkinnedMesh.OnDestructedBone += OnDestructedBoneHandler;
        }
        if (_activeRagdollController is not null)
        {
            _activeRagdollController.OnBreakJointForced += OnBreakJointForcedHandler;
            _activeRagdollController.SetOwnerDestructibleVoxelRagdoll(this);
        }
        _animator?.SetFloat(MovingCycleOffsetParameter, GameRandom.Range(0f, 1f));
        _activeRagdollController?.Initialize();
    }

    /// <summary>Asks for death on the next frame; the body acts on it once.</summary>
    public void SetNeedsDead() => _needsDead = true;

    public void Dead()
    {
        // A dormant skeleton has taken its lumps' colliders away: they come back before the lumps fly.
        _activeRagdollController?.SetDormant(false);
        _destructibleVoxelSkinnedMesh?.Dead();
    }

    protected override void Update()
    {
        if (_needsDead) Dead();
    }

    public void OnDeadMeshHandler(DestructibleVoxelMesh destructibleVoxelMesh)
    {
        Log.Info("[Enemy.OnDeadMeshHandler]");
        _activeRagdollController?.BreakAllJoint();
        if (_animator is not null) _animator.Enabled = false;
        OnDeadMesh?.Invoke(destructibleVoxelMesh);
    }

    public void OnDestructedBoneHandler(DestructibleVoxelBone destructibleVoxelBone) => TryBreakJoint(destructibleVoxelBone);

    public void OnBreakJointForcedHandler(ActiveRagdollJoint activeRagdollJoint, float breakForce)
    {
        var bone = activeRagdollJoint.GetComponent<DestructibleVoxelBone>();
        if (bone is { EnabledChainDestructibleChildren: true }) bone.DestructAllParts(null);
    }

    /// <summary>Breaks the joint named like the bone, with the joints below it, and lets the bone's limb fall without a push.</summary>
    public void TryBreakJoint(DestructibleVoxelBone destructibleVoxelBone)
    {
        if (!destructibleVoxelBone.EnabledChainDestructibleChildren) return;
        _activeRagdollController?.BreakJoint(destructibleVoxelBone.Name);
        destructibleVoxelBone.DestructAllParts(null);
    }
}
