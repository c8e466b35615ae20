namespace MeshVoxelization;

/// <summary>Tuning of a rigid destructible prop; the same fields and defaults as the base record.</summary>
public class DestructibleVoxelStaticMeshAttributes : DestructibleVoxelMeshAttributesBase
{
}
