using System.Numerics;

namespace MeshVoxelization;

/// <summary>The lowest and highest grid coordinates of a set of voxels and the centre between them.</summary>
public class VoxelsBounds
{
    public VoxelCoord CoordsMin;
    public VoxelCoord CoordsMax;
    public Vector3 Center;
}
