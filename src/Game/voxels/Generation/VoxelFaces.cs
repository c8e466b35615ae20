/*
 * Ties each face direction to a one-cell grid step, from which Normal derives the outward vector,
 * so neighbour lookup and face orientation cannot disagree.
 */
using System.Numerics;

namespace MeshVoxelization;

/// <summary>The six face directions with their grid steps and normals.</summary>
public static class VoxelFaces
{
    /// <summary>
    /// Same order as the enum's values, with opposite faces side by side.
    /// </summary>
    public static readonly VoxelFaceDirection[] All =
    {
        VoxelFaceDirection.Front, VoxelFaceDirection.Back, VoxelFaceDirection.Left,
        VoxelFaceDirection.Right, VoxelFaceDirection.Top, VoxelFaceDirection.Bottom,
    };

    /// <summary>The grid step to the neighbour on that side.</summary>
    public static VoxelCoord Step(VoxelFaceDirection direction) => direction switch
    {
        VoxelFaceDirection.Front => new VoxelCoord(0, 0, 1),
        VoxelFaceDirection.Back => new VoxelCoord(0, 0, -1),
        VoxelFaceDirection.Left => new VoxelCoord(-1, 0, 0),
        VoxelFaceDirection.Right => new VoxelCoord(1, 0, 0),
        VoxelFaceDirection.Top => new VoxelCoord(0, 1, 0),
        VoxelFaceDirection.Bottom => new VoxelCoord(0, -1, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(direction)),
    };

    public static Vector3 Normal(VoxelFaceDirection direction)
    {
        // Each step moves one cell along one axis, so the result already has length 1: Left gives
        // (-1, 0, 0). An undefined direction throws in Step.
        var s = Step(direction);
        return new Vector3(s.X, s.Y, s.Z);
    }
}
