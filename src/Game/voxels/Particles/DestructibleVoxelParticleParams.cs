using System.Numerics;

namespace MeshVoxelization;

/// <summary>Where a debris particle is emitted (world position).</summary>
public class DestructibleVoxelParticleParams
{
    public Vector3 Position;

    public DestructibleVoxelParticleParams()
    {
    }

    public DestructibleVoxelParticleParams(Vector3 position) => Position = position;
}
