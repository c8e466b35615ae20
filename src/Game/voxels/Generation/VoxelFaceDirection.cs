namespace MeshVoxelization;

/// <summary>The outward world axis of a voxel face; voxels are axis-aligned cubes.</summary>
public enum VoxelFaceDirection
{
    Front = 0,
    Back = 1,
    Left = 2,
    Right = 3,
    Top = 4,
    Bottom = 5,
}
