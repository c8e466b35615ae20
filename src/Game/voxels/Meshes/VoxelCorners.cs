using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>
/// Neighbouring voxels' faces work out a corner they share each from its own voxel's centre, so its copies
/// may lie a rounding apart, and only corners in the very same place become one vertex when a mesh's
/// corners are shared (<see cref="Mesh.MergedCorners"/>, <see cref="Mesh.ShadowCorners"/>).
/// </summary>
public static class VoxelCorners
{
    /// <summary>
    /// A copy of a voxel mesh in which every corner on one point of the voxel grid (uv3) of one part (uv2.x,
    /// when the mesh has parts) takes the place of the first such corner; a mesh without the grid is copied
    /// as it is.
    /// </summary>
    public static Mesh Snapped(Mesh mesh)
    {
        var copy = mesh.Clone();
        var grid = mesh.GetUVs4(3);
        if (grid is null) return copy;
        var part = mesh.GetUVs(2);
        var vertices = copy.Vertices;
        var first = new Dictionary<(Vector3, float), Vector3>(vertices.Length);
        for (int i = 0; i < vertices.Length && i < grid.Length; i++)
        {
            var key = (new Vector3(grid[i].X, grid[i].Y, grid[i].Z), part?[i].X ?? 0f);
            if (first.TryGetValue(key, out var p)) vertices[i] = p;
            else first.Add(key, vertices[i]);
        }
        copy.Vertices = vertices;
        copy.Bounds = mesh.Bounds;
        return copy;
    }
}
