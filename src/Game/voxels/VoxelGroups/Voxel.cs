using System.Numerics;

namespace MeshVoxelization;

/// <summary>A voxel as the voxelizer leaves it: its grid coordinates and its texture coordinates.</summary>
public class Voxel
{
    public VoxelCoord Coord;
    public List<Vector2> UVs;

    public Voxel(VoxelCoord coord, List<Vector2> uvs)
    {
        Coord = coord;
        UVs = uvs;
    }
}
