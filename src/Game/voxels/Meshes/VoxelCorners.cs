using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>
/// Voxel meshes with their corners shared between faces, so software GL shades each corner once instead of
/// once per face. Neighbouring voxels' faces work out a corner they share each from its own voxel's centre,
/// so its copies may lie a rounding apart: they are put in one place first.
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
            var key = GridPoint(grid, part, i);
            if (first.TryGetValue(key, out var p)) vertices[i] = p;
            else first.Add(key, vertices[i]);
        }
        copy.Vertices = vertices;
        copy.Bounds = mesh.Bounds;
        return copy;
    }

    /// <summary>
    /// A copy of a voxel mesh with one vertex for each point of the voxel grid (uv3) of each part (uv2.x),
    /// whatever the colours of the faces that meet there, and a few more where colours need them: the voxel
    /// shaders take a face's palette coordinate and band (uv0, uv3.w) from the last corner of each of its
    /// triangles (a flat value comes from that corner in GL), so each triangle is turned round, its winding
    /// kept, to end on a corner of its own colour. Normals and uv1 are left out. A mesh without the grid or
    /// palette coordinates only has its corners merged (<see cref="Mesh.MergedCorners"/>).
    /// </summary>
    public static Mesh SharedCorners(Mesh mesh)
    {
        var snapped = Snapped(mesh);
        snapped.SetUVs(1, (Vector2[]?)null);
        var grid = snapped.GetUVs4(3);
        var palette = snapped.GetUVs(0);
        if (grid is null || palette is null) return snapped.MergedCorners();
        var part = snapped.GetUVs(2);
        var source = snapped.Triangles;

        // Every vertex made: the corner it copies, and the colour a triangle ending on it gave it (if any yet).
        var copied = new List<int>();
        var colours = new List<(Vector2 Uv, float Band)?>();
        var places = new Dictionary<(Vector3, float), List<int>>();
        List<int> Place(int corner)
        {
            var key = GridPoint(grid, part, corner);
            if (!places.TryGetValue(key, out var made))
            {
                made = new List<int> { copied.Count };
                copied.Add(corner);
                colours.Add(null);
                places.Add(key, made);
            }
            return made;
        }

        var triangles = new int[source.Length];
        var at = new List<int>[3];
        for (int t = 0; t + 2 < source.Length; t += 3)
        {
            var colour = (palette[source[t]], grid[source[t]].W);
            for (int k = 0; k < 3; k++) at[k] = Place(source[t + k]);
            int last = -1, vertex = -1;
            for (int k = 0; k < 3 && last < 0; k++)
                foreach (int made in at[k])
                    if (colours[made] == colour) { last = k; vertex = made; break; }
            for (int k = 0; k < 3 && last < 0; k++)
                foreach (int made in at[k])
                    if (colours[made] is null) { last = k; vertex = made; colours[made] = colour; break; }
            if (last < 0)
            {
                last = 0;
                vertex = copied.Count;
                copied.Add(source[t]);
                colours.Add(colour);
                at[0].Add(vertex);
            }
            triangles[t] = at[(last + 1) % 3][0];
            triangles[t + 1] = at[(last + 2) % 3][0];
            triangles[t + 2] = vertex;
        }

        var shared = new Mesh(mesh.Name)
        {
            Vertices = copied.ConvertAll(c => snapped.Vertices[c]).ToArray(),
            Triangles = triangles,
        };
        var uv0 = new Vector2[copied.Count];
        var corners = new Vector4[copied.Count];
        for (int v = 0; v < copied.Count; v++)
        {
            var g = grid[copied[v]];
            var colour = colours[v] ?? (palette[copied[v]], g.W);
            uv0[v] = colour.Uv;
            corners[v] = new Vector4(g.X, g.Y, g.Z, colour.Band);
        }
        shared.SetUVs(0, uv0);
        if (part is not null) shared.SetUVs(2, copied.ConvertAll(c => part[c]).ToArray());
        shared.SetUVs(3, corners);
        shared.Bounds = mesh.Bounds;
        return shared;
    }

    /// <summary>Corner <paramref name="v"/>'s point of the voxel grid and its part (0 in a mesh without parts).</summary>
    private static (Vector3, float) GridPoint(Vector4[] grid, Vector2[]? part, int v) =>
        (new Vector3(grid[v].X, grid[v].Y, grid[v].Z), part?[v].X ?? 0f);
}
