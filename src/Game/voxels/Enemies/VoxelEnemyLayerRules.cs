using Engine;

namespace MeshVoxelization;

/// <summary>
/// Sits on every enemy spawner and sets, in its world, the collision rules the enemies rely on: a lump
/// breaking loose starts inside its bone's body, so lumps and skeleton bodies never collide; and lumps
/// pass through each other (as the props' do), since a shattered body's heap of touching boxes would
/// cost several times the physics time of the frame.
/// </summary>
public class VoxelEnemyLayerRules : Behaviour
{
    protected override void Awake()
    {
        Layers.SetName(EnemyContent.JointLayer, EnemyContent.JointLayerName);
        Layers.SetName(VoxelContent.PartsLayer, VoxelContent.PartsLayerName);
        Physics.IgnoreLayerCollision(VoxelContent.PartsLayer, EnemyContent.JointLayer);
        Physics.IgnoreLayerCollision(VoxelContent.PartsLayer, VoxelContent.PartsLayer);
    }
}
