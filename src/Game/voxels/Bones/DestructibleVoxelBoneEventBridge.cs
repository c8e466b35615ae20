using Engine;

namespace MeshVoxelization;

/// <summary>Marks an object of a bone hierarchy; it has no fields or behaviour of its own.</summary>
public class DestructibleVoxelBoneEventBridge : Behaviour
{
}
