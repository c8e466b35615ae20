using Engine;
using MeshVoxelization;

namespace Game;

/// <summary>Base of the components that own and step one brawler character.</summary>
public class ControllerBase : Behaviour
{
    public virtual void Initialize(DestructibleVoxelProxyBlock? headVoxelProxyBlockPrefab, Material? skinMaterial,
        DestructibleVoxelParticle? particlePrefab, float reinforceRate)
    {
    }
}
