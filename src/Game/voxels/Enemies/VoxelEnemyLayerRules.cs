using Engine;

namespace MeshVoxelization;

/// <summary>
/// Sits on every enemy spawner and sets, in its world, the collision rules the enemies rely on. Attached
/// lumps are trigger shapes on the skeleton's bodies: they ignore each other, the skeleton and broken lumps,
/// so a standing body reports no overlaps with itself. Broken lumps (on the debris layer) collide with each
/// other and with skeleton bodies as solid blocks do; one breaking loose passes through the bodies it starts
/// inside until it has left them (see <see cref="DestructibleVoxelParts"/>).
/// </summary>
public class VoxelEnemyLayerRules : Behaviour
{
    protected override void Awake()
    {
        Layers.SetName(EnemyContent.JointLayer, EnemyContent.JointLayerName);
        Layers.SetName(VoxelContent.PartsLayer, VoxelContent.PartsLayerName);
        Layers.SetName(VoxelContent.DebrisLayer, VoxelContent.DebrisLayerName);
        Physics.IgnoreLayerCollision(VoxelContent.PartsLayer, EnemyContent.JointLayer);
        Physics.IgnoreLayerCollision(VoxelContent.PartsLayer, VoxelContent.PartsLayer);
        Physics.IgnoreLayerCollision(VoxelContent.PartsLayer, VoxelContent.DebrisLayer);
    }
}
