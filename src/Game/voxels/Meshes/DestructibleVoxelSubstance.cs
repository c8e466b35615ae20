/*
 * Links a static mesh already in the scene to this behaviour's lifetime. Configure only stores the
 * mesh and optional records; Awake reads them once, so they must be in place by then. Awake starts
 * the mesh and listens for its death, which is logged, and OnDestroy stops listening.
 */
using Engine;

namespace MeshVoxelization;

/// <summary>Sets up a static destructible mesh in a scene when created, with optional override records.</summary>
public class DestructibleVoxelSubstance : Behaviour
{
    private DestructibleVoxelStaticMesh? _destructibleVoxelStaticMesh;
    private DestructibleVoxelStaticMeshAttributes? _destructibleVoxelStaticMeshAttributes;
    private DestructibleVoxelPartsAttributes? _destructibleVoxelPartsAttributes;

    public DestructibleVoxelStaticMesh? DestructibleVoxelStaticMesh => _destructibleVoxelStaticMesh;

    internal void Configure(DestructibleVoxelStaticMesh mesh, DestructibleVoxelStaticMeshAttributes? meshAttributes,
        DestructibleVoxelPartsAttributes? partsAttributes)
    {
        _destructibleVoxelStaticMesh = mesh;
        _destructibleVoxelStaticMeshAttributes = meshAttributes;
        _destructibleVoxelPartsAttributes = partsAttributes;
    }

    protected override void Awake()
    {
        if (_destructibleVoxelStaticMesh is null) return;
        // Null records leave the mesh's own in force. Call this once per mesh: InitializeParts
        // adds to the voxel counts, so a second call would count each voxel twice.
        _destructibleVoxelStaticMesh.Initialize(_destructibleVoxelStaticMeshAttributes, _destructibleVoxelPartsAttributes);
        _destructibleVoxelStaticMesh.OnDead += OnDeadMeshHandler;
    }

    protected override void OnDestroy()
    {
        if (_destructibleVoxelStaticMesh is not null) _destructibleVoxelStaticMesh.OnDead -= OnDeadMeshHandler;
    }

    public void OnDeadMeshHandler(DestructibleVoxelMesh destructibleVoxelMesh) =>
        Log.Info("[DestructibleVoxelSubstance.OnDeadMeshHandler] " + destructibleVoxelMesh.GameObject.Name);

    public void Dead() => _destructibleVoxelStaticMesh?.Dead();
}
