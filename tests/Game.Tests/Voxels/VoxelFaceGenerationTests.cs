/*
 * Pins down how VoxelMeshAttributes.GenerateFromDirections turns a list of cube faces into
 * vertices, normals, two sets of uvs and triangle indices. MakeVoxel supplies the voxel, Open a
 * neighbour table with nothing on any side, and Generate joins them with the plainest arguments;
 * tests that need an index offset, a position shift, a grid or another fill mode call the
 * generator themselves. The expected order of corners matters throughout, because the index
 * pattern 0, 1, 2, 1, 3, 2 gives outward triangles only for that order. The last test covers
 * SeparatedVoxelsBounds, the two sides of a cut.
 */
using System.Numerics;
using Engine;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Voxels;

public class VoxelFaceGenerationTests
{
    /// <summary>
    /// One static instance serves the whole class, so it has to stay empty: a test that needs grid
    /// entries makes its own dictionary.
    /// </summary>
    private static readonly Dictionary<VoxelCoord, DestructibleVoxel> NoVoxels = new();

    /// <summary>
    /// Returns the component on the template itself, without instantiating it. The uvs go into the
    /// mesh, while the Voxel's own coordinate list stays empty, so a generated uv can come only
    /// from the mesh; leaving uvs out gives a mesh whose UV is null.
    /// </summary>
    private static DestructibleVoxel MakeVoxel(Vector3 position, float scale = 1f, VoxelCoord coord = default, Vector2[]? uvs = null,
        bool prepared = true)
    {
        var go = GameObject.CreateTemplate("Voxel");
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(scale);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var voxel = go.AddComponent<DestructibleVoxel>();
        voxel.Prepare(new Voxel(coord, new List<Vector2>()), new Mesh { UV = uvs }, null);
        // An empty list, as opposed to leaving the property unset, is what marks the voxel as
        // prepared for the fill mode test.
        if (prepared) voxel.ApertureFaceDirections = new List<VoxelFaceDirection>();
        return voxel;
    }

    /// <summary>
    /// Holds an entry for every direction, each without neighbours. The entries are needed even
    /// though they are empty, because a listed face whose direction is missing makes the generator
    /// throw "invalid direction".
    /// </summary>
    private static Dictionary<VoxelFaceDirection, NeighborDestructibleVoxels> Open() =>
        VoxelFaces.All.ToDictionary(d => d, _ => new NeighborDestructibleVoxels());

    /// <summary>
    /// Keeps the faces in the order given, which matters because both vertices and uvs are laid out
    /// by list position.
    /// </summary>
    private static VoxelMeshAttributes Generate(DestructibleVoxel voxel, params VoxelFaceDirection[] faces) =>
        VoxelMeshAttributes.GenerateFromDirections(VoxelInnerFillMode.OnlyGlobal, voxel, Open(), NoVoxels, faces.ToList(), 0, Vector3.Zero);

    /// <summary>
    /// Corners come in two rows: on the four side faces the upper pair and then the lower pair, on
    /// Top the +z pair first and on Bottom the -z pair first. Swapping two of them would turn the
    /// triangles inward.
    /// </summary>
    public static TheoryData<VoxelFaceDirection, Vector3[], Vector3> FaceCorners()
    {
        // A unit voxel centred at (1, 2, 3): n = centre - 0.5, p = centre + 0.5 on each axis.
        const float nx = 0.5f, px = 1.5f, ny = 1.5f, py = 2.5f, nz = 2.5f, pz = 3.5f;
        return new TheoryData<VoxelFaceDirection, Vector3[], Vector3>
        {
            { VoxelFaceDirection.Front, new Vector3[] { new(px, py, pz), new(nx, py, pz), new(px, ny, pz), new(nx, ny, pz) }, new(0, 0, 1) },
            { VoxelFaceDirection.Back, new Vector3[] { new(nx, py, nz), new(px, py, nz), new(nx, ny, nz), new(px, ny, nz) }, new(0, 0, -1) },
            { VoxelFaceDirection.Left, new Vector3[] { new(nx, py, pz), new(nx, py, nz), new(nx, ny, pz), new(nx, ny, nz) }, new(-1, 0, 0) },
            { VoxelFaceDirection.Right, new Vector3[] { new(px, py, nz), new(px, py, pz), new(px, ny, nz), new(px, ny, pz) }, new(1, 0, 0) },
            { VoxelFaceDirection.Top, new Vector3[] { new(nx, py, pz), new(px, py, pz), new(nx, py, nz), new(px, py, nz) }, new(0, 1, 0) },
            { VoxelFaceDirection.Bottom, new Vector3[] { new(nx, ny, nz), new(px, ny, nz), new(nx, ny, pz), new(px, ny, pz) }, new(0, -1, 0) },
        };
    }

    [Theory]
    [MemberData(nameof(FaceCorners))]
    public void Each_face_has_its_four_corners_and_outward_normal_and_its_triangles_face_outward(VoxelFaceDirection face, Vector3[] corners, Vector3 normal)
    {
        // The centre has a different value on each axis, so a mix-up of two axes changes the
        // corners instead of going unnoticed.
        var r = Generate(MakeVoxel(new Vector3(1, 2, 3)), face);
        Assert.Equal(corners, r.Vertices);
        Assert.All(r.Normals, n => Assert.Equal(normal, n));
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, r.Triangles);
        // Both triangles wind so that their cross product points along the face's normal.
        for (int t = 0; t < 6; t += 3)
        {
            // For Front the first triangle has edges (-1, 0, 0) and (0, -1, 0), whose cross
            // product is (0, 0, 1), the normal itself. The second pass starts at index 3 and
            // checks the triangle 1, 3, 2.
            var a = r.Vertices[r.Triangles[t]];
            var cross = Vector3.Cross(r.Vertices[r.Triangles[t + 1]] - a, r.Vertices[r.Triangles[t + 2]] - a);
            Assert.True(Vector3.Dot(cross, normal) > 0f);
        }
    }

    [Fact]
    public void A_top_face_of_a_scaled_voxel_counts_its_indices_on_from_the_given_offset()
    {
        // A scale of 2 gives a half size of 1, hence corners at -1 and 1. The offset of 10 must
        // move the indices and leave the vertices alone.
        var voxel = MakeVoxel(Vector3.Zero, scale: 2f);
        var r = VoxelMeshAttributes.GenerateFromDirections(VoxelInnerFillMode.OnlyGlobal, voxel, Open(), NoVoxels,
            new List<VoxelFaceDirection> { VoxelFaceDirection.Top }, 10, Vector3.Zero);
        Assert.Equal(new Vector3[] { new(-1, 1, 1), new(1, 1, 1), new(-1, 1, -1), new(1, 1, -1) }, r.Vertices);
        Assert.All(r.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new[] { 10, 11, 12, 11, 13, 12 }, r.Triangles);
        // The second count is in triangles, not indices: the six indices above make two.
        Assert.Equal((4, 2), (r.VertexCount, r.TrianglesCont));
    }

    [Fact]
    public void The_cube_size_comes_from_the_collider_times_the_world_scale_and_the_offset_moves_it()
    {
        var voxel = MakeVoxel(new Vector3(5, 0, 0), scale: 0.5f);
        // MakeVoxel adds no collider of its own, so the voxel must already have one by now. Its
        // size is changed after the voxel is prepared, which means the generator has to read it
        // when called.
        voxel.Collider!.Size = new Vector3(3f);
        var r = VoxelMeshAttributes.GenerateFromDirections(VoxelInnerFillMode.OnlyGlobal, voxel, Open(), NoVoxels,
            new List<VoxelFaceDirection> { VoxelFaceDirection.Right }, 0, new Vector3(-5, 1, 0));
        // h = 3 * 0.5 * 0.5 = 0.75 around (0, 1, 0).
        Assert.Equal(new Vector3(0.75f, 1.75f, -0.75f), r.Vertices[0]);
        // Corners 0 and 3 lie diagonally across the Right face, at high y with low z and at low y
        // with high z, so together they fix the extent on all three axes.
        Assert.Equal(new Vector3(0.75f, 0.25f, 0.75f), r.Vertices[3]);
    }

    [Fact]
    public void A_face_listed_twice_is_emitted_twice_with_consecutive_indices()
    {
        // The repeated face is not merged with the first: its four vertices follow as 4 to 7, and
        // its indices are the same pattern plus 4.
        var r = Generate(MakeVoxel(Vector3.Zero), VoxelFaceDirection.Left, VoxelFaceDirection.Left);
        Assert.Equal(r.Vertices.Take(4), r.Vertices.Skip(4));
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2, 4, 5, 6, 5, 7, 6 }, r.Triangles);
    }

    /// <summary>
    /// With no faces to build, neither the neighbour table nor the fill mode is consulted. That is
    /// why an empty table and the undefined mode 2 pass here, while both throw as soon as one face
    /// is listed.
    /// </summary>
    [Theory]
    [InlineData(VoxelInnerFillMode.OnlyGlobal)]
    [InlineData(VoxelInnerFillMode.GlobalAndLocal)]
    [InlineData((VoxelInnerFillMode)2)]
    public void No_listed_faces_give_five_empty_lists_whatever_the_fill_mode(VoxelInnerFillMode mode)
    {
        var r = VoxelMeshAttributes.GenerateFromDirections(mode, MakeVoxel(Vector3.Zero), new(), NoVoxels, new List<VoxelFaceDirection>(), 7, Vector3.Zero);
        Assert.Empty(r.Vertices);
        Assert.Empty(r.Uvs);
        Assert.Empty(r.Uvs2);
        Assert.Empty(r.Triangles);
        Assert.Empty(r.Normals);
        Assert.Equal((0, 0), (r.VertexCount, r.TrianglesCont));
    }

    /// <summary>
    /// What lies above the tested voxel. It is public because a public test method takes it as a
    /// parameter.
    /// </summary>
    public enum Side { Nothing, OtherPart, SamePart, UnpreparedOtherPart, OutsideTheGrid }

    /// <summary>
    /// With OnlyGlobal a face is textured just when nothing lies beyond it. GlobalAndLocal also
    /// textures a face towards a voxel of another part, but only if that voxel is found in the grid
    /// and has been prepared.
    /// </summary>
    [Theory]
    [InlineData(VoxelInnerFillMode.OnlyGlobal, Side.Nothing, true)]
    [InlineData(VoxelInnerFillMode.OnlyGlobal, Side.OtherPart, false)]
    [InlineData(VoxelInnerFillMode.OnlyGlobal, Side.SamePart, false)]
    [InlineData(VoxelInnerFillMode.GlobalAndLocal, Side.Nothing, true)]
    [InlineData(VoxelInnerFillMode.GlobalAndLocal, Side.OtherPart, true)]
    [InlineData(VoxelInnerFillMode.GlobalAndLocal, Side.SamePart, false)]
    [InlineData(VoxelInnerFillMode.GlobalAndLocal, Side.UnpreparedOtherPart, false)]
    [InlineData(VoxelInnerFillMode.GlobalAndLocal, Side.OutsideTheGrid, false)]
    public void The_fill_mode_decides_which_faces_are_textured_and_lifts_their_second_band(VoxelInnerFillMode mode, Side side, bool textured)
    {
        // Six faces of four corners, each with a different uv, so the values show exactly which
        // ones were taken.
        var uvs = Enumerable.Range(0, 24).Select(i => new Vector2(i, -i)).ToArray();
        var voxel = MakeVoxel(Vector3.Zero, uvs: uvs);
        var neighbor = MakeVoxel(Vector3.UnitY, coord: new VoxelCoord(0, 1, 0), prepared: side != Side.UnpreparedOtherPart);
        var grid = new Dictionary<VoxelCoord, DestructibleVoxel> { [new VoxelCoord(0, 0, 0)] = voxel };
        if (side != Side.OutsideTheGrid) grid[neighbor.GridIndices] = neighbor;
        var neighbors = Open();
        // UnpreparedOtherPart and OutsideTheGrid get the same entry as OtherPart, a null first
        // argument and the neighbour second. They differ only in the prepared flag and in the grid
        // built above.
        neighbors[VoxelFaceDirection.Top] = side switch
        {
            Side.Nothing => new NeighborDestructibleVoxels(),
            Side.SamePart => new NeighborDestructibleVoxels(neighbor, neighbor),
            _ => new NeighborDestructibleVoxels(null, neighbor),
        };

        var r = VoxelMeshAttributes.GenerateFromDirections(mode, voxel, neighbors, grid,
            new List<VoxelFaceDirection> { VoxelFaceDirection.Top }, 0, Vector3.Zero);

        Assert.Equal(textured ? uvs.Take(4) : Enumerable.Repeat(Vector2.Zero, 4), r.Uvs);
        // The second uv set encodes the choice in its v: 2 to 3 for a textured face, 0 to 1 for an
        // untextured one, with u running from 0 to 1 in both.
        float b = textured ? 2f : 0f;
        Assert.Equal(new Vector2[] { new(0, b + 1), new(1, b + 1), new(0, b), new(1, b) }, r.Uvs2);
    }

    [Fact]
    public void Textured_faces_take_their_uvs_by_list_position_not_by_direction()
    {
        var uvs = Enumerable.Range(0, 24).Select(i => new Vector2(i, 0)).ToArray();
        // Bottom is listed first and so takes uvs 0 to 3, and Front takes 4 to 7. The caller must
        // therefore list faces in the order in which the mesh stores their uvs.
        var r = Generate(MakeVoxel(Vector3.Zero, uvs: uvs), VoxelFaceDirection.Bottom, VoxelFaceDirection.Front);
        Assert.Equal(uvs.Take(8), r.Uvs);
    }

    [Fact]
    public void A_textured_face_of_a_mesh_without_uvs_gets_zero_uvs_but_the_textured_band()
    {
        var r = Generate(MakeVoxel(Vector3.Zero), VoxelFaceDirection.Front);
        Assert.All(r.Uvs, uv => Assert.Equal(Vector2.Zero, uv));
        Assert.Equal(new Vector2(0, 3), r.Uvs2[0]);
    }

    [Fact]
    public void A_face_without_a_neighbour_entry_an_unknown_fill_mode_or_too_few_uvs_fails()
    {
        // Four uvs are enough for one face. That lets the first two checks fail for their own
        // reason, while the last one asks for two faces and runs past the end at index 4. A mesh
        // with no uvs at all does not throw, as the test above shows.
        var voxel = MakeVoxel(Vector3.Zero, uvs: new Vector2[4]);
        var top = new List<VoxelFaceDirection> { VoxelFaceDirection.Top };
        var missing = Assert.Throws<InvalidOperationException>(() =>
            VoxelMeshAttributes.GenerateFromDirections(VoxelInnerFillMode.OnlyGlobal, voxel, new(), NoVoxels, top, 0, Vector3.Zero));
        Assert.Equal("invalid direction", missing.Message);
        var mode = Assert.Throws<InvalidOperationException>(() =>
            VoxelMeshAttributes.GenerateFromDirections((VoxelInnerFillMode)2, voxel, Open(), NoVoxels, top, 0, Vector3.Zero));
        Assert.Equal("invalid fill mode.", mode.Message);
        Assert.ThrowsAny<IndexOutOfRangeException>(() => Generate(voxel, VoxelFaceDirection.Top, VoxelFaceDirection.Bottom));
    }

    [Fact]
    public void The_valid_list_of_a_cut_holds_only_its_filled_sides_positive_first()
    {
        var some = new Dictionary<VoxelCoord, DestructibleVoxel> { [default] = MakeVoxel(Vector3.Zero) };
        var other = new Dictionary<VoxelCoord, DestructibleVoxel> { [new VoxelCoord(1, 0, 0)] = MakeVoxel(Vector3.UnitX) };
        // An empty side is dropped, so a cut that leaves everything on one side yields one
        // dictionary, and it is the same instance that went in.
        Assert.Same(some, Assert.Single(new SeparatedVoxelsBounds(new(), some).GetValidList()));
        Assert.Equal(new[] { other, some }, new SeparatedVoxelsBounds(other, some).GetValidList());
        Assert.Empty(new SeparatedVoxelsBounds().GetValidList());
    }
}
