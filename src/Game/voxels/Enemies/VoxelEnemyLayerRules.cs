using Engine;

namespace MeshVoxelization;

/// <summary>
/// Sits on every enemy spawner and sets, in its world, the collision rules the enemies rely on: a lump
/// breaking loose starts inside its bone's body, so lumps and skeleton bodies never collide.
/// </summary>
public class VoxelEnemyLayerRules : Behaviour
{
    protected override void Awake()
    {
        Layers.SetName(EnemyContent.JointLayer, EnemyContent.JointLayerName);
        Layers.SetName(VoxelContent.PartsLayer, VoxelContent.PartsLayerName);
        Physics.IgnoreLayerCollision(VoxelContent.PartsLayer, EnemyContent.JointLayer);
    }
}
