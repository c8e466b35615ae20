/*
 * Checks the mesh copies that join corners to cut the vertex count: MergedCorners, which ignores
 * normals and tangents, and ShadowCorners, which keeps positions and at most one texture set. A
 * box is the main subject because its numbers are easy to follow: six faces of four vertices make
 * 24, and only eight corner positions are distinct. Vertex order may change in a copy, so the
 * tests walk both triangle lists in step and compare what the indices lead to. HasFaceNormals is
 * tested on its own at the end.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Rendering;

public class MergedCornersTests
{
    // A box whose faces share nothing but their corners' positions.
    private static Mesh PlainBox()
    {
        // The box comes with texture coordinates that would keep its corners apart, so they are
        // removed and only the normals still differ between faces.
        var box = PrimitiveMeshes.Box();
        box.UV = null;
        return box;
    }

    [Fact]
    public void Corners_that_differ_only_in_normal_become_one_vertex_and_every_triangle_keeps_its_corners()
    {
        var box = PlainBox();
        // Tangents are added so that the null check on the merged mesh shows them being dropped.
        box.Tangents = new Vector4[box.VertexCount];

        var merged = box.MergedCorners();

        // The source mesh must still have all its vertices: merging returns a new mesh and leaves
        // this one alone.
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(8, merged.VertexCount);
        Assert.Null(merged.Normals);
        Assert.Null(merged.Tangents);
        // Triangles are neither removed nor reordered, so entry t of both lists names the same
        // corner.
        Assert.Equal(box.Triangles.Length, merged.Triangles.Length);
        for (int t = 0; t < box.Triangles.Length; t++)
            Assert.Equal(box.Vertices[box.Triangles[t]], merged.Vertices[merged.Triangles[t]]);
        Assert.Equal(box.Bounds, merged.Bounds);
    }

    /// <summary>
    /// These names select the cases in both switches below. Any name without a case of its own is
    /// handled as bone weights.
    /// </summary>
    public static TheoryData<string> Attributes => new() { "uv0", "uv3 four-wide", "colors", "bone weights" };

    [Theory]
    [MemberData(nameof(Attributes))]
    public void Corners_apart_in_any_other_attribute_stay_apart_and_keep_it(string attribute)
    {
        var box = PlainBox();
        int n = box.VertexCount;
        // Every face (four vertices) gets its own value.
        float Face(int i) => i / 4;
        // Integer division numbers the faces: vertices 0 to 3 give 0 and vertices 20 to 23 give 5.
        switch (attribute)
        {
            case "uv0": box.UV = Enumerable.Range(0, n).Select(i => new Vector2(Face(i), 0)).ToArray(); break;
            // The face number sits in the fourth component, so a comparison of only the first two
            // or three would wrongly merge the corners.
            case "uv3 four-wide": box.SetUVs(3, Enumerable.Range(0, n).Select(i => new Vector4(0, 0, 0, Face(i))).ToArray()); break;
            case "colors": box.Colors = Enumerable.Range(0, n).Select(i => new Color(Face(i) / 6f, 0, 0, 1)).ToArray(); break;
            default: box.BoneWeights = Enumerable.Range(0, n).Select(i => new BoneWeight { BoneIndex0 = i / 4, Weight0 = 1 }).ToArray(); break;
        }

        var merged = box.MergedCorners();

        // The three faces that meet at a corner carry different values, so none of the 24 vertices
        // can be joined.
        Assert.Equal(24, merged.VertexCount);
        for (int t = 0; t < box.Triangles.Length; t++)
        {
            int before = box.Triangles[t], after = merged.Triangles[t];
            switch (attribute)
            {
                case "uv0": Assert.Equal(box.UV![before], merged.UV![after]); break;
                case "uv3 four-wide": Assert.Equal(box.GetUVs4(3)![before], merged.GetUVs4(3)![after]); break;
                case "colors": Assert.Equal(box.Colors![before], merged.Colors![after]); break;
                default: Assert.Equal(box.BoneWeights![before].BoneIndex0, merged.BoneWeights![after].BoneIndex0); break;
            }
        }
    }

    [Fact]
    public void A_vertex_no_triangle_uses_is_left_out()
    {
        var box = PlainBox();
        // The extra vertex has a position of its own and would make nine if it were kept; no
        // triangle index refers to it.
        box.Vertices = [.. box.Vertices, new Vector3(5, 5, 5)];

        Assert.Equal(8, box.MergedCorners().VertexCount);
    }

    /// <summary>
    /// With no channel only the position counts, giving 8. With channel 2 the face number stored
    /// there keeps all 24 apart.
    /// </summary>
    [Theory]
    [InlineData(null, 8)]
    [InlineData(2, 24)]
    public void A_shadow_copy_keeps_only_positions_and_the_one_texture_set_asked_for_and_shares_corners_by_those(int? channel, int corners)
    {
        // Every face its own colour and its own index: apart in the shown mesh.
        var box = PrimitiveMeshes.Box();
        int n = box.VertexCount;
        // The colours also differ per face. Getting 8 vertices without a channel therefore shows
        // that they are ignored as well as dropped.
        box.Colors = Enumerable.Range(0, n).Select(i => new Color(i / 4 / 6f, 0, 0, 1)).ToArray();
        box.SetUVs(2, Enumerable.Range(0, n).Select(i => new Vector4(i / 4, 0, 0, 1)).ToArray());

        var shadow = box.ShadowCorners(channel);

        Assert.Equal(corners, shadow.VertexCount);
        Assert.Null(shadow.Normals);
        Assert.Null(shadow.Colors);
        Assert.Null(shadow.UV);
        // The texture set must be present exactly when it was asked for.
        Assert.Equal(channel is null, shadow.GetUVs4(2) is null);
        Assert.Equal(box.Bounds, shadow.Bounds);
        for (int t = 0; t < box.Triangles.Length; t++)
        {
            int before = box.Triangles[t], after = shadow.Triangles[t];
            Assert.Equal(box.Vertices[before], shadow.Vertices[after]);
            if (channel is not null) Assert.Equal(box.GetUVs4(2)![before], shadow.GetUVs4(2)![after]);
        }
        // The shown mesh keeps everything.
        Assert.Equal(n, box.Colors.Length);
        Assert.NotNull(box.UV);
    }

    [Theory]
    [InlineData("box", true)]
    [InlineData("sphere", false)]
    [InlineData("box without normals", false)]
    public void Only_a_mesh_whose_corners_carry_their_faces_normals_has_face_normals(string mesh, bool expected)
    {
        // The sphere's corners carry normals that differ from their triangles' own, and a box
        // stripped of its normals has nothing to compare, so both must give false.
        var m = mesh == "sphere" ? PrimitiveMeshes.Sphere() : PrimitiveMeshes.Box();
        if (mesh == "box without normals") m.Normals = null;

        Assert.Equal(expected, m.HasFaceNormals());
    }
}
