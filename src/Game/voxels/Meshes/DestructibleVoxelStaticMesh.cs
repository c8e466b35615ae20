using Utilities;

namespace MeshVoxelization;

/// <summary>A rigid destructible prop: it only collapses through the death rule, never limb by limb.</summary>
public class DestructibleVoxelStaticMesh : DestructibleVoxelMesh
{
    private DestructibleVoxelStaticMeshAttributes? _destructibleVoxelStaticMeshAttributes = new();

    public DestructibleVoxelStaticMeshAttributes? DestructibleVoxelStaticMeshAttributes => _destructibleVoxelStaticMeshAttributes;

    /// <summary>Takes the given records (an empty one keeps the template's) and initialises the parts.</summary>
    public void Initialize(DestructibleVoxelStaticMeshAttributes? destructibleVoxelStaticMeshAttributes,
        DestructibleVoxelPartsAttributes? destructibleVoxelPartsAttributes)
    {
        if (destructibleVoxelStaticMeshAttributes is not null) _destructibleVoxelStaticMeshAttributes = destructibleVoxelStaticMeshAttributes;
        if (_destructibleVoxelStaticMeshAttributes is not null) _destructibleVoxelMeshAttributesBase = _destructibleVoxelStaticMeshAttributes;
        if (destructibleVoxelPartsAttributes is not null) _destructibleVoxelPartsAttributes = destructibleVoxelPartsAttributes;
        InitializeParts();
    }

    /// <summary>Template set-up of the default records and the fallback debris.</summary>
    internal void Configure(DestructibleVoxelStaticMeshAttributes meshAttributes, DestructibleVoxelPartsAttributes partsAttributes,
        DestructibleVoxelParticle? destructParticle)
    {
        _destructibleVoxelStaticMeshAttributes = meshAttributes;
        _destructibleVoxelPartsAttributes = partsAttributes;
        Configure(destructParticle);
    }

    public override void TryDestructAllParts(DestructibleVoxelParts parts, DamageData? damageData)
    {
    }

    public override void EmitDeadParticle()
    {
    }

    public override void Dead()
    {
        EmitDeadParticle();
        base.Dead();
    }
}
