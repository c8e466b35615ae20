/*
 * Starts up a voxel body and remembers whether it has died. Configure stores the body and its
 * three tuning records, Awake hands those records to the body's Initialize and subscribes to its
 * events, and the death event sets the flag that IsDead reports.
 */
using Engine;

namespace MeshVoxelization;

/// <summary>A minimal test enemy: initialises its destructible body and records its death.</summary>
public class Enemy : Behaviour
{
    private DestructibleVoxelSkinnedMesh? _destructibleVoxelMesh;
    private DestructibleVoxelSkinnedMeshAttributes? _destructibleVoxelMeshAttributes;
    private DestructibleVoxelBoneAttributes? _destructibleVoxelBoneAttributes;
    private DestructibleVoxelPartsAttributes? _destructibleVoxelPartsAttributes;
    private bool _isDead;

    public bool IsDead => _isDead;
    public DestructibleVoxelSkinnedMesh? DestructibleVoxelMesh => _destructibleVoxelMesh;

    /// <summary>
    /// Call before Awake, which reads these fields once; a record left null is passed on to
    /// Initialize as null.
    /// </summary>
    internal void Configure(DestructibleVoxelSkinnedMesh body, DestructibleVoxelSkinnedMeshAttributes? meshAttributes,
        DestructibleVoxelBoneAttributes? boneAttributes, DestructibleVoxelPartsAttributes? partsAttributes)
    {
        _destructibleVoxelMesh = body;
        _destructibleVoxelMeshAttributes = meshAttributes;
        _destructibleVoxelBoneAttributes = boneAttributes;
        _destructibleVoxelPartsAttributes = partsAttributes;
    }

    protected override void Awake()
    {
        // With no body configured nothing is initialised or subscribed, and IsDead stays false.
        if (_destructibleVoxelMesh is null) return;
        _destructibleVoxelMesh.Initialize(_destructibleVoxelMeshAttributes, _destructibleVoxelBoneAttributes, _destructibleVoxelPartsAttributes);
        // Subscribing after Initialize means an event raised during initialisation would not reach
        // these handlers.
        _destructibleVoxelMesh.OnDead += OnDeadMeshHandler;
        _destructibleVoxelMesh.OnDestructedParts += OnDestructedPartsHandler;
        _destructibleVoxelMesh.OnDestructedBone += OnDestructedBoneHandler;
    }

    /// <summary>
    /// One-way: nothing here sets the flag back to false, so a second death event changes nothing.
    /// </summary>
    public void OnDeadMeshHandler(DestructibleVoxelMesh destructibleVoxelMesh) => _isDead = true;

    public void OnDestructedPartsHandler(DestructibleVoxelParts destructibleVoxelParts)
    {
    }

    public void OnDestructedBoneHandler(DestructibleVoxelBone destructibleVoxelBone)
    {
    }
}
