/*
 * Pins down the numeric layout that baked animation relies on: texture size, first frame of each
 * clip, the bone data in a mesh's fourth UV set, pose rows and frame counts. Most checks call
 * static methods of VertexAttributesBaker, GPUAnimationFrame or AnimatorBaker directly, without
 * running a bake. Source builds the small meshes that CreateMeshForGPUAnimation converts. A change
 * to one of these layouts also affects whatever reads the baked data, so the expected numbers here
 * should not be altered alone.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using GPUAnimationBaker;
using Xunit;

namespace Game.Tests.BakedAnimation;

public class BakedDataLayoutTests
{
    /// <summary>
    /// Width doubles first and height follows, so the width equals the height or is twice it. For 5
    /// texels 2 x 2 is too small and 4 x 2 is taken; for 100, 8 x 8 holds 64 and 16 x 8 holds 128.
    /// Zero texels still give a 1 x 1 texture.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(4, 2, 2)]
    [InlineData(5, 4, 2)]
    [InlineData(8, 4, 2)]
    [InlineData(9, 4, 4)]
    [InlineData(16, 4, 4)]
    [InlineData(17, 8, 4)]
    [InlineData(32, 8, 4)]
    [InlineData(100, 16, 8)]
    [InlineData(1000, 32, 32)]
    [InlineData(5400, 128, 64)]
    [InlineData(65536, 256, 256)]
    [InlineData(65537, 512, 256)]
    public void The_texture_rectangle_is_the_smallest_power_of_two_pair_that_holds_the_texels(int pixels, int width, int height)
    {
        using var w = new CrowdWorld();
        Assert.Equal((width, height), VertexAttributesBaker.GetTexturePOTRect(pixels));
        Assert.Equal($"[VertexAttributesBaker] pixels: {pixels}, width: {width}, height: {height}", Log.Messages(LogLevel.Info).Last());
    }

    /// <summary>
    /// For lengths 10, 20, 5 the third clip starts at 10 + 20 = 30. An empty clip shares its start
    /// with the one after it, as in 12, 0, 7, where both later clips start at 12.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 5 }, new[] { 0, 10, 30 })]
    [InlineData(new[] { 30, 20 }, new[] { 0, 30 })]
    [InlineData(new[] { 12, 0, 7 }, new[] { 0, 12, 12 })]
    [InlineData(new[] { 0, 0, 4 }, new[] { 0, 0, 0 })]
    public void Initial_frames_are_the_frames_of_every_entry_before(int[] frames, int[] initial)
    {
        var table = frames.Select((f, i) => new GPUAnimationFrame("a" + i, f)).ToList();
        Assert.Equal(initial, Enumerable.Range(0, frames.Length).Select(i => GPUAnimationFrame.InitialFrame(table, i)));
        // An index of -1 has no entries before it and gives 0 instead of throwing.
        Assert.Equal(0, GPUAnimationFrame.InitialFrame(table, -1));
    }

    /// <summary>
    /// Makes one vertex per given weight, and a triangle only when there are three vertices to
    /// index. The weights may name bones beyond the two bind poses, as the influence cases do with
    /// bone 9.
    /// </summary>
    private static Mesh Source(params BoneWeight[] weights)
    {
        var n = weights.Length;
        var mesh = new Mesh("src")
        {
            Vertices = Enumerable.Range(0, n).Select(i => new Vector3(i, 0, 0)).ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitY, n).ToArray(),
            Tangents = Enumerable.Repeat(new Vector4(1, 0, 0, 1), n).ToArray(),
            Triangles = n >= 3 ? new[] { 0, 1, 2 } : Array.Empty<int>(),
            BoneWeights = weights,
            BindPoses = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(1, 2, 3) },
        };
        mesh.UV = Enumerable.Range(0, n).Select(i => new Vector2(i * 0.1f, 0.5f)).ToArray();
        return mesh;
    }

    /// <summary>
    /// The expected vector is packed as first bone, first weight, second bone, second weight. In
    /// the first case 0.7 and 0.2 stay as they are though they add up to 0.9, since the third
    /// influence is dropped and its 0.1 is not shared out.
    /// </summary>
    public static TheoryData<BoneWeight, Vector4> Influences => new()
    {
        { new BoneWeight { BoneIndex0 = 4, Weight0 = 0.7f, BoneIndex1 = 1, Weight1 = 0.2f, BoneIndex2 = 9, Weight2 = 0.1f }, new Vector4(4, 0.7f, 1, 0.2f) },
        { new BoneWeight { BoneIndex0 = 3, Weight0 = 1f }, new Vector4(3, 1f, 0, 0) },
        { new BoneWeight { BoneIndex0 = 2, Weight0 = 0.5f, BoneIndex1 = 6, Weight1 = 0.5f }, new Vector4(2, 0.5f, 6, 0.5f) },
        { new BoneWeight { BoneIndex0 = 1, Weight0 = 0.4f, BoneIndex1 = 2, Weight1 = 0.3f, BoneIndex2 = 3, Weight2 = 0.2f, BoneIndex3 = 4, Weight3 = 0.1f }, new Vector4(1, 0.4f, 2, 0.3f) },
    };

    [Theory]
    [MemberData(nameof(Influences))]
    public void Set_three_keeps_the_first_two_influences_without_renormalising(BoneWeight weight, Vector4 expected)
    {
        using var w = new CrowdWorld();
        var runtime = VertexAttributesBaker.CreateMeshForGPUAnimation(Source(weight));
        Assert.Equal(expected, runtime.GetUVs4(3)![0]);
    }

    [Fact]
    public void A_runtime_mesh_copies_the_source_layout_and_carries_no_bone_weights()
    {
        using var w = new CrowdWorld();
        var one = new BoneWeight { BoneIndex0 = 1, Weight0 = 1f };
        var source = Source(one, one, one);
        var runtime = VertexAttributesBaker.CreateMeshForGPUAnimation(source);
        Assert.Equal(source.Vertices, runtime.Vertices);
        Assert.Equal(source.UV, runtime.UV);
        Assert.Equal(source.Normals, runtime.Normals);
        Assert.Equal(source.Tangents, runtime.Tangents);
        Assert.Equal(source.Triangles, runtime.Triangles);
        Assert.Equal(source.BindPoses, runtime.BindPoses);
        Assert.Null(runtime.BoneWeights);
        // Equal contents in a different array: a later change to the source's vertex array must
        // not reach the runtime mesh.
        Assert.NotSame(source.Vertices, runtime.Vertices);
        Assert.Contains("-------------------", Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_vertex_without_influence_is_reported_by_mesh_and_vertex()
    {
        using var w = new CrowdWorld();
        w.ExpectErrors("[VertexAttributesBaker]");
        // The second vertex gets a default BoneWeight, with every weight zero. Conversion goes on,
        // stores a zero vector for it and logs one error with the mesh name and the vertex's
        // index, counted from 0.
        var runtime = VertexAttributesBaker.CreateMeshForGPUAnimation(Source(new BoneWeight { BoneIndex0 = 1, Weight0 = 1f }, default));
        Assert.Equal(Vector4.Zero, runtime.GetUVs4(3)![1]);
        Assert.Equal(new[] { "[VertexAttributesBaker] mesh src: vertex 1 has no bone influence" }, Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Pose_rows_are_the_column_vector_rows_with_translation_last()
    {
        // System.Numerics multiplies row vectors, so the rotation comes first and the translation
        // sits in the matrix's fourth row. ToAttributes has to transpose this to put the
        // translation in each W. The point (0.5, -1, 2) turns to (2, -1, -0.5) and then moves to
        // (3, 1, 2.5).
        var m = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(1, 2, 3);
        var a = VertexAttributesBaker.ToAttributes(m);
        // A point p maps to (row0 · (p, 1), row1 · (p, 1), row2 · (p, 1)).
        var p = new Vector4(0.5f, -1f, 2f, 1f);
        var expected = Vector3.Transform(new Vector3(p.X, p.Y, p.Z), m);
        Assert.Equal(expected.X, Vector4.Dot(a.BoneRow0, p), 5);
        Assert.Equal(expected.Y, Vector4.Dot(a.BoneRow1, p), 5);
        Assert.Equal(expected.Z, Vector4.Dot(a.BoneRow2, p), 5);
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(a.BoneRow0.W, a.BoneRow1.W, a.BoneRow2.W));
    }

    /// <summary>
    /// The count is length times rate with the fraction dropped: 0.75 x 20 = 15, while 0.04 x 20 =
    /// 0.8 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 20, 20)]
    [InlineData(0.04f, 20, 0)]
    [InlineData(0.5f, 20, 10)]
    [InlineData(0.75f, 20, 15)]
    [InlineData(2f, 20, 40)]
    public void A_clip_gets_the_whole_frames_of_its_length_in_single_precision(float length, int fps, int frames)
    {
        Assert.Equal(frames, AnimatorBaker.FrameCount(length, fps));
    }
}
