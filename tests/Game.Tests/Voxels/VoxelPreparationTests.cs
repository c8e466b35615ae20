/*
 * Checks how a voxel model is cut into destructible parts and what mesh, neighbour and grid data
 * each part receives. Most tests build a small grid with Model, pass it through Prepare, and read
 * the resulting parts' links directly or their meshes through MeshOf and BlankFaces. Expected
 * numbers come from counting cells and open faces by hand, so changing a grid, a size limit or the
 * fill mode means recounting them. The last test takes another path: it registers the named props
 * and instantiates them as live objects.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Voxels;

public class VoxelPreparationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no test inherits another's world. Only the prop test reads the field directly.
    /// </summary>
    private readonly VoxelWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Every listed cell gets palette index 1. With no cells the model comes back empty but with
    /// its dimensions set, which lets a test add voxels under other indices itself.
    /// </summary>
    private static VoxelModel Model(int sx, int sy, int sz, params (int X, int Y, int Z)[] cells)
    {
        var model = new VoxelModel("m", sx, sy, sz);
        model.Palette[1] = Color.Red;
        foreach (var (x, y, z) in cells) model.Add(x, y, z, 1);
        return model;
    }

    /// <summary>
    /// Returns the parts in the order the component lookup yields them, and the L-shaped test
    /// indexes into that order. With the default OnlyGlobal mode, faces between parts stay blank;
    /// tests about textured inner faces must pass the other mode.
    /// </summary>
    private static List<DestructibleVoxelParts> Prepare(VoxelModel model, int maxPartVoxels, VoxelInnerFillMode mode = VoxelInnerFillMode.OnlyGlobal,
        float voxelSize = 1f)
    {
        var settings = new VoxelPreparationSettings { VoxelSize = voxelSize, MaxPartVoxels = maxPartVoxels, FillMode = mode };
        var template = DestructibleVoxelMeshPreparer.Prepare(model, settings, new Material());
        return template.GetComponentsInChildren<DestructibleVoxelParts>().ToList();
    }

    private static Mesh MeshOf(DestructibleVoxelParts part) => part.GetComponent<MeshFilter>()!.SharedMesh!;

    /// <summary>
    /// Relies on a blank face having Y equal to exactly 1 in the second UV channel on two of its
    /// four vertices, and a textured face on none. Two blank faces therefore give four matches, and
    /// 4 / 2 = 2.
    /// </summary>
    private static int BlankFaces(Mesh mesh) => mesh.GetUVs(1)!.Count(uv => uv.Y == 1f) / 2;

    [Fact]
    public void An_l_of_one_voxel_parts_gets_neighbours_bottom_neighbours_and_same_line_runs()
    {
        // A limit of one voxel makes each of the three cells its own part, so every adjacency in
        // the L becomes a link between parts.
        var parts = Prepare(Model(2, 2, 1, (0, 0, 0), (1, 0, 0), (0, 1, 0)), maxPartVoxels: 1);
        Assert.Equal(3, parts.Count);
        var (a, b, top) = (parts[0], parts[1], parts[2]);
        // Bottom row first, then along x: a at (0, 0), b at (1, 0), top at (0, 1).
        Assert.True(a.Transform.LocalPosition.X < b.Transform.LocalPosition.X);
        Assert.True(top.Transform.LocalPosition.Y > a.Transform.LocalPosition.Y);

        // Sorting by name makes the check independent of the list's own order, but it needs the
        // names to sort with b ahead of top.
        Assert.Equal(new[] { b, top }, a.NeighborPartsList.OrderBy(p => p.Name));
        Assert.Equal(new[] { a }, b.NeighborPartsList);
        Assert.Equal(new[] { a }, top.NeighborPartsList);
        Assert.Empty(a.NeighborBottomPartsList);
        // Only the part directly underneath counts as a bottom neighbour: top at (0, 1) rests on a
        // at (0, 0), while a and b have nothing below them.
        Assert.Equal(new[] { a }, top.NeighborBottomPartsList);

        // A same-line run follows the row at one height and includes the part itself. Cell (1, 1)
        // is empty, so top's run holds only top.
        Assert.Equal(new[] { a, b }, a.SameLinePartsList.OrderBy(p => p.Name));
        Assert.Equal(new[] { top }, top.SameLinePartsList);

        // One voxel has 6 faces of 4 vertices each, giving 24. Blank faces are counted too, so
        // they are real geometry and not left out.
        Assert.All(parts, p => Assert.Equal((1, 24), (p.VoxelsCount, p.VertexCount)));
        // Each part knows the voxels it was cut from; all three were cut from one group.
        var group = a.DestructibleVoxelGroup!;
        Assert.Equal(3, group.DestructibleVoxels.Count);
        Assert.All(parts, p => Assert.Same(group, p.DestructibleVoxelGroup));
        // Faces against another part are blank (inner) faces: a touches two parts, b and top one each.
        Assert.Equal((2, 1, 1), (BlankFaces(MeshOf(a)), BlankFaces(MeshOf(b)), BlankFaces(MeshOf(top))));
    }

    [Fact]
    public void A_part_mesh_holds_only_its_open_faces_in_part_local_coordinates()
    {
        var cells = new List<(int, int, int)>();
        for (int x = 0; x < 2; x++) for (int y = 0; y < 2; y++) for (int z = 0; z < 2; z++) cells.Add((x, y, z));
        var part = Assert.Single(Prepare(Model(2, 2, 2, cells.ToArray()), maxPartVoxels: 8));
        var mesh = MeshOf(part);
        Assert.Equal(8, part.VoxelsCount);
        // Each of the cube's 6 sides shows 2 x 2 voxel faces, so 24 faces remain of the 8 x 6 = 48
        // the voxels have; the other 24 lie between voxels of the same part. A face takes 4
        // vertices and 6 indices.
        Assert.Equal(24 * 4, mesh.VertexCount);
        Assert.Equal(24 * 6, mesh.Triangles.Length);
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(2f)), mesh.Bounds);
        // The model stands on the root's origin, centred in x and z.
        Assert.Equal(new Vector3(0, 1, 0), part.Transform.LocalPosition);
        Assert.Equal(0, BlankFaces(mesh));
    }

    [Fact]
    public void Every_corner_carries_its_place_in_the_models_grid_and_corners_on_one_place_there_cast_as_one()
    {
        const float size = 0.1f;
        var cells = new List<(int, int, int)>();
        for (int x = 0; x < 3; x++) for (int y = 0; y < 3; y++) for (int z = 0; z < 3; z++) cells.Add((x, y, z));
        var part = Assert.Single(Prepare(Model(3, 3, 3, cells.ToArray()), maxPartVoxels: 27, voxelSize: size));
        var mesh = MeshOf(part);
        var grid = mesh.GetUVs4(3)!;
        // The root's origin in grid units: the middle of the 3-wide model in x and z, and its
        // floor in y. Grid corner (3, 0, 0) thus lies at (1.5, 0, -1.5) * 0.1 = (0.15, 0, -0.15)
        // from the root.
        var pivot = new Vector3(1.5f, 0f, 1.5f);
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            var g = new Vector3(grid[v].X, grid[v].Y, grid[v].Z);
            // Grid coordinates must be exact whole numbers, since they identify a corner without
            // the rounding that a voxel size of 0.1 brings into positions. The position check
            // below therefore needs a tolerance and this one does not.
            Assert.Equal(new Vector3(MathF.Round(g.X), MathF.Round(g.Y), MathF.Round(g.Z)), g);
            Assert.True(Vector3.Distance((g - pivot) * size, part.Transform.LocalPosition + mesh.Vertices[v]) < 1e-5f);
            // Every face of a lone lump is textured.
            Assert.Equal(1f, grid[v].W);
        }
        // The cube's surface has 4^3 - 2^3 grid points, however its faces' corners were rounded.
        var snapped = VoxelCorners.Snapped(mesh);
        // The 54 surface faces bring 216 vertices, and merging those on the same grid point leaves
        // 64 - 8 = 56.
        Assert.Equal(56, snapped.ShadowCorners().VertexCount);
        Assert.Equal(mesh.Bounds, snapped.Bounds);
        for (int v = 0; v < mesh.VertexCount; v++) Assert.True(Vector3.Distance(mesh.Vertices[v], snapped.Vertices[v]) < 1e-6f);
    }

    [Theory]
    [InlineData(VoxelInnerFillMode.OnlyGlobal)]
    [InlineData(VoxelInnerFillMode.GlobalAndLocal)]
    public void Shared_corners_end_every_triangle_on_one_of_its_faces_colour_and_band_and_keep_its_corners(VoxelInnerFillMode mode)
    {
        // A row of three colours, cut into one-voxel parts: blank faces between them under OnlyGlobal.
        var model = Model(3, 1, 1);
        for (int x = 0; x < 3; x++) model.Add(x, 0, 0, (byte)(x + 1));
        // Covers both cuts of the row: limit 1 puts each colour in its own part, while limit 3
        // leaves room for different colours in one mesh, where neighbouring faces compete for a
        // shared corner.
        foreach (var part in Prepare(model, maxPartVoxels: 1, mode).Concat(Prepare(model, maxPartVoxels: 3, mode)))
        {
            var mesh = MeshOf(part);
            var shared = VoxelCorners.SharedCorners(mesh);
            var (grid, sharedGrid) = (mesh.GetUVs4(3)!, shared.GetUVs4(3)!);
            Assert.Equal(mesh.Triangles.Length, shared.Triangles.Length);
            for (int t = 0; t < mesh.Triangles.Length; t += 3)
            {
                var corners = Enumerable.Range(0, 3).Select(j => grid[mesh.Triangles[t + j]]).Select(g => new Vector3(g.X, g.Y, g.Z)).ToArray();
                var turned = Enumerable.Range(0, 3).Select(j => sharedGrid[shared.Triangles[t + j]]).Select(g => new Vector3(g.X, g.Y, g.Z)).ToArray();
                // Vertex numbers differ between the two meshes, so triangles are compared by grid
                // position. Any of the three rotations is accepted, but a swapped pair of corners
                // fails, because that would reverse the winding and turn the face round.
                Assert.Contains(Enumerable.Range(0, 3), r => Enumerable.Range(0, 3).All(j => corners[(j + r) % 3] == turned[j]));
                int last = shared.Triangles[t + 2];
                // Only the triangle's last corner has to carry the face's palette coordinate and W
                // value; the other two may hold those of a neighbouring face, which is what allows
                // them to be shared.
                Assert.Equal((mesh.UV![mesh.Triangles[t]], grid[mesh.Triangles[t]].W), (shared.UV![last], sharedGrid[last].W));
            }
            // A corner per grid point, and one more only where the colours ask for it.
            int points = sharedGrid.Select(g => new Vector3(g.X, g.Y, g.Z)).Distinct().Count();
            // At most one extra corner per triangle is allowed. For a lone voxel with 8 grid
            // points and 12 triangles the range is 8 to 20, below the 24 vertices of the unshared
            // mesh.
            Assert.InRange(shared.VertexCount, points, points + shared.Triangles.Length / 3);
            Assert.InRange(shared.VertexCount, 1, mesh.VertexCount - 1);
        }
    }

    [Fact]
    public void Lumps_are_cut_to_the_size_limit_and_separate_clusters_never_share_a_part()
    {
        var cells = new List<(int, int, int)>();
        for (int x = 0; x < 6; x++) for (int y = 0; y < 5; y++) for (int z = 0; z < 3; z++) cells.Add((x, y, z));
        // Cells 6 to 8 along x stay empty, so this voxel touches nothing in the block and must
        // form its own part even though the limit leaves room for more.
        cells.Add((9, 0, 0));
        var parts = Prepare(Model(10, 5, 3, cells.ToArray()), maxPartVoxels: 7);
        Assert.All(parts, p => Assert.InRange(p.VoxelsCount, 1, 7));
        // 6 x 5 x 3 = 90 block voxels plus the separate one: none may be lost or given to two
        // parts.
        Assert.Equal(91, parts.Sum(p => p.VoxelsCount));
        // The 10-wide model is centred, so the separate voxel's middle is at 9.5 - 5 = 4.5, while
        // the block ends at 6 - 5 = 1. The threshold of 3.5 falls between them.
        var loner = Assert.Single(parts, p => p.Transform.LocalPosition.X > 3.5f);
        Assert.Equal(1, loner.VoxelsCount);
        Assert.Empty(loner.NeighborPartsList);
        // Every other part touches at least one other part, and neighbourhood is mutual.
        Assert.All(parts.Where(p => p != loner), p => Assert.NotEmpty(p.NeighborPartsList));
        Assert.All(parts, p => Assert.All(p.NeighborPartsList, n => Assert.Contains(p, n.NeighborPartsList)));
    }

    [Fact]
    public void A_copy_of_a_prepared_template_keeps_what_the_template_set_on_its_parts()
    {
        var template = DestructibleVoxelMeshPreparer.Prepare(Model(2, 1, 1, (0, 0, 0), (1, 0, 0)),
            new VoxelPreparationSettings { MaxPartVoxels = 1 }, new Material());
        var templateParts = template.GetComponentsInChildren<DestructibleVoxelParts>(includeInactive: true);
        // Marking only the second part shows that the value is copied part by part and that the
        // copy keeps the parts' order.
        templateParts[1].ForceAlwaysHidden = true;

        var copy = EngineObject.Instantiate(template).GetComponentsInChildren<DestructibleVoxelParts>();

        Assert.Equal(new[] { false, true }, copy.Select(p => p.ForceAlwaysHidden));
        // The voxel group is shared by reference between template and copy, so a change made to it
        // through one copy is seen by the template and the others.
        Assert.All(copy, p => Assert.Same(templateParts[0].DestructibleVoxelGroup, p.DestructibleVoxelGroup));
    }

    [Fact]
    public void The_same_model_and_seed_always_give_the_same_lumps()
    {
        var cells = new List<(int, int, int)>();
        for (int x = 0; x < 9; x++) for (int y = 0; y < 7; y++) for (int z = 0; z < 4; z++) cells.Add((x, y, z));
        var model = Model(9, 7, 4, cells.ToArray());
        // Writes each part's voxel count and position in lookup order, so two equal strings mean
        // the same cuts in the same sequence. The model is reused between runs, so preparation
        // that altered it could show up here as well.
        string Layout(int seed) => string.Join(";", DestructibleVoxelMeshPreparer
            .Prepare(model, new VoxelPreparationSettings { MaxPartVoxels = 6, Seed = seed }, null)
            .GetComponentsInChildren<DestructibleVoxelParts>()
            .Select(p => $"{p.VoxelsCount}@{p.Transform.LocalPosition}"));
        Assert.Equal(Layout(3), Layout(3));
        Assert.NotEqual(Layout(3), Layout(4));
    }

    [Fact]
    public void Global_and_local_fill_textures_the_faces_between_parts_that_only_global_leaves_blank()
    {
        var model = Model(2, 1, 1, (0, 0, 0), (1, 0, 0));
        // Two touching voxels cut apart meet at one face on each side; the second mode must
        // texture exactly those faces.
        Assert.All(Prepare(model, 1, VoxelInnerFillMode.OnlyGlobal), p => Assert.Equal(1, BlankFaces(MeshOf(p))));
        Assert.All(Prepare(model, 1, VoxelInnerFillMode.GlobalAndLocal), p => Assert.Equal(0, BlankFaces(MeshOf(p))));
    }

    [Fact]
    public void Textured_faces_carry_their_voxels_palette_coordinate()
    {
        var model = Model(1, 1, 1);
        model.Add(0, 0, 0, 7);
        var uvs = MeshOf(Assert.Single(Prepare(model, 1))).GetUVs(0)!;
        // All vertices of the voxel share one palette coordinate, so its faces are flat in colour.
        // The model sets no colour for index 7, as the coordinate depends on the index alone.
        Assert.All(uvs, uv => Assert.Equal(VoxelPalette.UV(7), uv));
    }

    [Fact]
    public void The_registered_props_load_by_name_and_come_alive_with_tagged_trigger_parts()
    {
        // Registration has to come before the lookup by name, which returns null for a name it
        // does not know, as the last lookup shows.
        VoxelContent.Register();
        foreach (var name in new[] { VoxelContent.Wall, VoxelContent.Pillar, VoxelContent.Crate })
        {
            var prop = DestructibleVoxelMesh.InstantiateMesh(name);
            Assert.NotNull(prop);
            var mesh = prop!.GetComponent<DestructibleVoxelStaticMesh>()!;
            Assert.True(mesh.VoxelParts.Count > 10, name);
            // The prop's totals must agree with its parts when it is created.
            Assert.Equal(mesh.VoxelParts.Sum(p => p.VoxelsCount), mesh.DefaultVoxelsCount);
            Assert.Equal(mesh.VoxelParts.Count, mesh.PartsCount);
            Assert.All(mesh.VoxelParts, p =>
            {
                Assert.Equal(VoxelContent.PartsTagName, p.GameObject.Tag);
                Assert.True(p.Collider!.IsTrigger);
                Assert.Null(p.Rigidbody);
            });
        }
        Assert.Null(DestructibleVoxelMesh.InstantiateMesh("Nothing"));
        // Placed last so that the failed lookup is covered too: an unknown name must yield null
        // without leaving an error behind.
        _world.AssertNoErrors();
    }
}
