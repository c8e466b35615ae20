/*
 * Links a voxel body's destruction to the joints of its active ragdoll. Configure copies the
 * settings, Awake initialises the body and subscribes to its events, and FixedUpdate pushes the
 * spine on each physics step. Lost parts and bones each break one joint by name, while death
 * breaks them all.
 */
using System.Numerics;
using ActiveRagdoll;
using Engine;

namespace MeshVoxelization;

/// <summary>A simple enemy driver: pushes its body's spine with a constant force and breaks joints as bones and parts go.</summary>
public class EnemyActiveRagdoll : Behaviour
{
    private DestructibleVoxelSkinnedMesh? _destructibleVoxelMesh;
    private ActiveRagdollController? _activeRagdollController;
    private Rigidbody? _spineRigidbody;
    private Vector3 _moveForce;
    private DestructibleVoxelSkinnedMeshAttributes? _destructibleVoxelMeshAttributes;
    private DestructibleVoxelBoneAttributes? _destructibleVoxelBoneAttributes;
    private DestructibleVoxelPartsAttributes? _destructibleVoxelPartsAttributes;
    private bool _isDead;

    public bool IsDead => _isDead;

    /// <summary>
    /// Must run before Awake, which does nothing without a body; the spine and controller may be
    /// null, and then the push or the joint breaking is skipped.
    /// </summary>
    internal void Configure(in EnemyActiveRagdollSettings settings)
    {
        _destructibleVoxelMesh = settings.Body;
        _activeRagdollController = settings.Controller;
        _spineRigidbody = settings.SpineRigidbody;
        _moveForce = settings.MoveForce;
        _destructibleVoxelMeshAttributes = settings.MeshAttributes;
        _destructibleVoxelBoneAttributes = settings.BoneAttributes;
        _destructibleVoxelPartsAttributes = settings.PartsAttributes;
    }

    protected override void Awake()
    {
        if (_destructibleVoxelMesh is null) return;
        _destructibleVoxelMesh.Initialize(_destructibleVoxelMeshAttributes, _destructibleVoxelBoneAttributes, _destructibleVoxelPartsAttributes);
        _destructibleVoxelMesh.OnDead += OnDeadMeshHandler;
        _destructibleVoxelMesh.OnDestructedParts += OnDestructedPartsHandler;
        _destructibleVoxelMesh.OnDestructedBone += OnDestructedBoneHandler;
    }

    /// <summary>
    /// ForceMode.Force takes mass into account, so a heavier spine speeds up less: a force of 12 on
    /// a mass of 4 accelerates it by 3.
    /// </summary>
    protected override void FixedUpdate() => _spineRigidbody?.AddForce(_moveForce, ForceMode.Force);

    private void OnDeadMeshHandler(DestructibleVoxelMesh mesh)
    {
        _isDead = true;
        _activeRagdollController?.BreakAllJoint();
    }

    private void OnDestructedPartsHandler(DestructibleVoxelParts parts)
    {
        // Losing a single part is enough to break its bone's joint: a part owned by a bone named
        // LeftHand passes "LeftHand". A part with no parent bone breaks nothing.
        if (parts.ParentVoxelBone is not null) _activeRagdollController?.BreakJoint(parts.ParentVoxelBone.Name);
    }

    /// <summary>
    /// The bone's name is the key here too, so BreakJoint can receive the same name again after
    /// earlier part losses; bone and joint names have to match.
    /// </summary>
    private void OnDestructedBoneHandler(DestructibleVoxelBone bone) => _activeRagdollController?.BreakJoint(bone.Name);
}
