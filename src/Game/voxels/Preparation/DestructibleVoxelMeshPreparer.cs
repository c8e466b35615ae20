using System.Numerics;
using Engine;

namespace MeshVoxelization;

/// <summary>
/// Turns a voxel model into a destructible mesh template: one single-voxel object per filled cell, lumps
/// of neighbouring voxels cut to a bounded size as parts, each part's merged mesh built from its voxels'
/// open faces, and each part's neighbour, bottom-neighbour and same-line lists. The single voxels are
/// scratch objects of the preparation; the template keeps only the parts under a static mesh root.
/// Model cells become world positions with the model's bottom centre at the root's origin.
/// </summary>
public static class DestructibleVoxelMeshPreparer
{
    private const int CubeFaces = 6;

    public static GameObject Prepare(VoxelModel model, VoxelPreparationSettings settings, Material? material)
    {
        var random = new Random(settings.Seed);
        var pivot = new Vector3(model.SizeX * 0.5f, 0f, model.SizeZ * 0.5f);
        var group = BuildVoxels(model, settings.VoxelSize, pivot, material);
        var grid = group.BuildVoxelGrids();

        var lumps = new List<Dictionary<VoxelCoord, DestructibleVoxel>>();
        foreach (var component in ConnectedSets(grid)) Cut(component, Math.Max(1, settings.MaxPartVoxels), random, lumps);
        var bounds = lumps.ConvertAll(MeasureBounds);
        // Bottom rows first, so hierarchy order (and so the mesh's part order) runs upward.
        var order = Enumerable.Range(0, lumps.Count)
            .OrderBy(i => bounds[i].CoordsMin.Y).ThenBy(i => bounds[i].CoordsMin.Z).ThenBy(i => bounds[i].CoordsMin.X).ToList();

        var root = GameObject.CreateTemplate(model.Name);
        var mesh = root.AddComponent<DestructibleVoxelStaticMesh>();
        var info = new Dictionary<VoxelCoord, ResultGridElementInfo>(grid.Count);
        var parts = new List<DestructibleVoxelParts>(lumps.Count);
        var partBounds = new List<VoxelsBounds>(lumps.Count);
        foreach (int i in order)
        {
            var part = GameObject.CreateChild($"Part{parts.Count:000}", root.Transform).AddComponent<DestructibleVoxelParts>();
            foreach (var (coord, voxel) in lumps[i])
                info[coord] = new ResultGridElementInfo { DestructibleVoxelParts = part, DestructibleVoxel = voxel };
            parts.Add(part);
            partBounds.Add(bounds[i]);
        }

        var neighbors = new Dictionary<DestructibleVoxel, Dictionary<VoxelFaceDirection, NeighborDestructibleVoxels>>(grid.Count);
        foreach (var (coord, voxel) in grid) neighbors[voxel] = FindOpenFaces(coord, voxel, grid, info);

        for (int p = 0; p < parts.Count; p++)
        {
            var b = partBounds[p];
            var origin = (b.Center + new Vector3(0.5f) - pivot) * settings.VoxelSize;
            var lump = lumps[order[p]];
            var partMesh = MergeFaces(model.Name + parts[p].GameObject.Name, lump, neighbors, grid, settings.FillMode, -origin);
            parts[p].Prepare(partMesh, material, root.Transform, lump.Count, origin, group);
            LinkNeighbors(parts[p], lump, grid, info);
        }
        var indexOf = new Dictionary<DestructibleVoxelParts, int>(parts.Count);
        for (int p = 0; p < parts.Count; p++) indexOf[parts[p]] = p;
        for (int p = 0; p < parts.Count; p++) parts[p].SetSameLinePartsList(SameLine(p, parts, partBounds, indexOf));

        mesh.Configure(settings.MeshAttributes, settings.PartsAttributes, settings.DestructParticle);
        root.AddComponent<DestructibleVoxelSubstance>().Configure(mesh, null, null);
        mesh.CacheStats();
        return root;
    }

    private static DestructibleVoxelGroup BuildVoxels(VoxelModel model, float voxelSize, Vector3 pivot, Material? material)
    {
        // A template tree of its own, never woken; the parts keep it as the group they were cut from.
        var scratch = GameObject.CreateTemplate(model.Name + "Voxels");
        var group = scratch.AddComponent<DestructibleVoxelGroup>();
        var cubes = new Mesh?[VoxelModel.PaletteSize];
        var cells = new Dictionary<VoxelCoord, byte>(model.Voxels.Count);
        // A later cell at the same coordinates replaces an earlier one.
        foreach (var v in model.Voxels) cells[v.Coord] = v.ColorIndex;
        foreach (var (coord, colorIndex) in cells)
        {
            var go = GameObject.CreateChild("Voxel", scratch.Transform);
            go.Transform.LocalPosition = (new Vector3(coord.X, coord.Y, coord.Z) + new Vector3(0.5f) - pivot) * voxelSize;
            go.Transform.LocalScale = new Vector3(voxelSize);
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>();
            var voxel = go.AddComponent<DestructibleVoxel>();
            var uv = VoxelPalette.UV(colorIndex);
            voxel.Prepare(new Voxel(coord, new List<Vector2> { uv }), cubes[colorIndex] ??= VoxelCube(uv), material);
            voxel.Collider!.Size = Vector3.One;
            group.AddVoxel(voxel);
        }
        return group;
    }

    /// <summary>A unit cube whose every vertex carries the palette coordinate of its colour.</summary>
    private static Mesh VoxelCube(Vector2 uv)
    {
        var vertices = new Vector3[CubeFaces * 4];
        var uvs = new Vector2[CubeFaces * 4];
        Array.Fill(uvs, uv);
        return new Mesh("VoxelCube") { Vertices = vertices, UV = uvs };
    }

    /// <summary>The 6-connected sets of voxels of a grid.</summary>
    private static List<Dictionary<VoxelCoord, DestructibleVoxel>> ConnectedSets(Dictionary<VoxelCoord, DestructibleVoxel> voxels)
    {
        var sets = new List<Dictionary<VoxelCoord, DestructibleVoxel>>();
        var seen = new HashSet<VoxelCoord>();
        var queue = new Queue<VoxelCoord>();
        foreach (var start in voxels.Keys)
        {
            if (!seen.Add(start)) continue;
            var set = new Dictionary<VoxelCoord, DestructibleVoxel>();
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var c = queue.Dequeue();
                set[c] = voxels[c];
                foreach (var direction in VoxelFaces.All)
                {
                    var n = c + VoxelFaces.Step(direction);
                    if (voxels.ContainsKey(n) && seen.Add(n)) queue.Enqueue(n);
                }
            }
            sets.Add(set);
        }
        return sets;
    }

    /// <summary>Cuts a connected lump across its longest side until every piece is small enough; each piece stays connected.</summary>
    private static void Cut(Dictionary<VoxelCoord, DestructibleVoxel> lump, int maxVoxels, Random random,
        List<Dictionary<VoxelCoord, DestructibleVoxel>> results)
    {
        if (lump.Count <= maxVoxels)
        {
            results.Add(lump);
            return;
        }
        var b = MeasureBounds(lump);
        int axis = 0;
        for (int a = 1; a < 3; a++)
            if (b.CoordsMax[a] - b.CoordsMin[a] > b.CoordsMax[axis] - b.CoordsMin[axis]) axis = a;
        var range = new BoundsMinMax(b.CoordsMin[axis], b.CoordsMax[axis]);
        int cut = (range.Min + range.Max) / 2;
        // Long sides get a cut shifted by up to one cell either way; the cut always leaves both sides filled.
        if (range.Max - range.Min >= 3) cut = Math.Clamp(cut + random.Next(-1, 2), range.Min, range.Max - 1);

        int half = lump.Count / 2 + 1;
        var separated = new SeparatedVoxelsBounds(new Dictionary<VoxelCoord, DestructibleVoxel>(half), new Dictionary<VoxelCoord, DestructibleVoxel>(half));
        foreach (var (coord, voxel) in lump)
            (coord[axis] > cut ? separated.PositiveVoxels : separated.NegativeVoxels).Add(coord, voxel);
        // A lump that fills its box cuts into two boxes, which need no connectivity search.
        bool full = lump.Count == (b.CoordsMax.X - b.CoordsMin.X + 1) * (b.CoordsMax.Y - b.CoordsMin.Y + 1) * (b.CoordsMax.Z - b.CoordsMin.Z + 1);
        foreach (var side in separated.GetValidList())
        {
            if (full) Cut(side, maxVoxels, random, results);
            else foreach (var piece in ConnectedSets(side)) Cut(piece, maxVoxels, random, results);
        }
    }

    private static VoxelsBounds MeasureBounds(Dictionary<VoxelCoord, DestructibleVoxel> voxels)
    {
        var min = new VoxelCoord(int.MaxValue, int.MaxValue, int.MaxValue);
        var max = new VoxelCoord(int.MinValue, int.MinValue, int.MinValue);
        foreach (var c in voxels.Keys)
        {
            min = VoxelCoord.Min(min, c);
            max = VoxelCoord.Max(max, c);
        }
        var center = new Vector3(min.X + max.X, min.Y + max.Y, min.Z + max.Z) * 0.5f;
        return new VoxelsBounds { CoordsMin = min, CoordsMax = max, Center = center };
    }

    /// <summary>Records the voxel's open faces (no neighbour of its own part) and its neighbours on every side.</summary>
    private static Dictionary<VoxelFaceDirection, NeighborDestructibleVoxels> FindOpenFaces(VoxelCoord coord, DestructibleVoxel voxel,
        Dictionary<VoxelCoord, DestructibleVoxel> grid, Dictionary<VoxelCoord, ResultGridElementInfo> info)
    {
        var part = info[coord].DestructibleVoxelParts;
        var result = new Dictionary<VoxelFaceDirection, NeighborDestructibleVoxels>(CubeFaces);
        var open = new List<VoxelFaceDirection>(CubeFaces);
        foreach (var direction in VoxelFaces.All)
        {
            var n = coord + VoxelFaces.Step(direction);
            grid.TryGetValue(n, out var global);
            var local = global is not null && info[n].DestructibleVoxelParts == part ? global : null;
            result[direction] = new NeighborDestructibleVoxels(local, global);
            if (local is null) open.Add(direction);
        }
        voxel.ApertureFaceDirections = open;
        return result;
    }

    private static Mesh MergeFaces(string name, Dictionary<VoxelCoord, DestructibleVoxel> lump,
        Dictionary<DestructibleVoxel, Dictionary<VoxelFaceDirection, NeighborDestructibleVoxels>> neighbors,
        Dictionary<VoxelCoord, DestructibleVoxel> grid, VoxelInnerFillMode fillMode, Vector3 positionOffset)
    {
        int openFaces = 0;
        foreach (var voxel in lump.Values) openFaces += voxel.ApertureFaceDirections!.Count;
        var merged = new VoxelMeshAttributes(openFaces);
        var corners = new List<Vector4>(openFaces * 4);
        foreach (var (coord, voxel) in lump)
        {
            var faces = VoxelMeshAttributes.GenerateFromDirections(fillMode, voxel, neighbors[voxel], grid,
                voxel.ApertureFaceDirections!, merged.VertexCount, positionOffset);
            AddGridCorners(corners, coord, voxel.Transform.Position + positionOffset, faces);
            merged.Vertices.AddRange(faces.Vertices);
            merged.Normals.AddRange(faces.Normals);
            merged.Uvs.AddRange(faces.Uvs);
            merged.Uvs2.AddRange(faces.Uvs2);
            merged.Triangles.AddRange(faces.Triangles);
        }
        var mesh = new Mesh(name)
        {
            Vertices = merged.Vertices.ToArray(),
            Normals = merged.Normals.ToArray(),
            Triangles = merged.Triangles.ToArray(),
        };
        mesh.SetUVs(0, merged.Uvs.ToArray());
        mesh.SetUVs(1, merged.Uvs2.ToArray());
        mesh.SetUVs(3, corners.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Each corner of a voxel's faces in the model's voxel grid (the voxel's cell plus 0 or 1 each way), w 1
    /// on textured faces and 0 on blank ones. From these the voxel shaders find where on its voxel face a
    /// fragment lies, so neighbouring faces need no square of their own and can share corners.
    /// </summary>
    private static void AddGridCorners(List<Vector4> corners, VoxelCoord cell, Vector3 center, VoxelMeshAttributes faces)
    {
        for (int i = 0; i < faces.Vertices.Count; i++)
        {
            var p = faces.Vertices[i];
            float textured = faces.Uvs2[i].Y >= 1.5f ? 1f : 0f;
            corners.Add(new Vector4(cell.X + (p.X > center.X ? 1 : 0), cell.Y + (p.Y > center.Y ? 1 : 0), cell.Z + (p.Z > center.Z ? 1 : 0), textured));
        }
    }

    /// <summary>Parts touching this one on any face; those under one of its voxels also count as bottom neighbours.</summary>
    private static void LinkNeighbors(DestructibleVoxelParts part, Dictionary<VoxelCoord, DestructibleVoxel> lump,
        Dictionary<VoxelCoord, DestructibleVoxel> grid, Dictionary<VoxelCoord, ResultGridElementInfo> info)
    {
        var neighbors = new List<DestructibleVoxelParts>();
        var bottom = new List<DestructibleVoxelParts>();
        foreach (var coord in lump.Keys)
        {
            foreach (var direction in VoxelFaces.All)
            {
                var n = coord + VoxelFaces.Step(direction);
                if (!grid.ContainsKey(n)) continue;
                var other = info[n].DestructibleVoxelParts!;
                if (other == part) continue;
                if (!neighbors.Contains(other)) neighbors.Add(other);
                if (direction == VoxelFaceDirection.Bottom && !bottom.Contains(other)) bottom.Add(other);
            }
        }
        part.SetNeighborPartsList(neighbors, bottom);
    }

    /// <summary>
    /// The run of parts level with this one: itself and the neighbours that share one of its rows. When the
    /// whole run has broken, whatever it joined is cut through there.
    /// </summary>
    private static List<DestructibleVoxelParts> SameLine(int index, List<DestructibleVoxelParts> parts, List<VoxelsBounds> bounds,
        Dictionary<DestructibleVoxelParts, int> indexOf)
    {
        var rows = new BoundsMinMax(bounds[index].CoordsMin.Y, bounds[index].CoordsMax.Y);
        var run = new List<DestructibleVoxelParts> { parts[index] };
        foreach (var neighbor in parts[index].NeighborPartsList)
        {
            var b = bounds[indexOf[neighbor]];
            if (b.CoordsMax.Y >= rows.Min && b.CoordsMin.Y <= rows.Max) run.Add(neighbor);
        }
        return run;
    }
}
