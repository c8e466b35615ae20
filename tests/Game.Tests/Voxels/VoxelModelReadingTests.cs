/*
 * Checks the readers that turn binary .vox files and text models into a VoxelModel, and the loader
 * that feeds them from the content folder. Valid input comes from VoxFileWriter or is put together
 * by the helpers at the end, where Ints, String and Dict make the fields, Transform, Group and
 * Shape the scene nodes, and Vox wraps the chunks into a file. The readers report a problem by
 * returning false with an error text and do not throw, so success checks pass that text on as the
 * assertion message. The file format is z-up and the models are y-up, which is why y and z trade
 * places in the expected values.
 */
using System.Buffers.Binary;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Voxels;

public class VoxelModelReadingTests
{
    /// <summary>
    /// The voxels are deliberately out of sorted order, and the round trip compares them as a
    /// sequence, so the order must survive. The voxel at (2, 3, 1) touches the far corner of the 3
    /// x 4 x 2 size, and colour 7 has an alpha below 255.
    /// </summary>
    private static VoxelModel SmallModel()
    {
        var m = new VoxelModel("small", 3, 4, 2);
        m.Palette[1] = Color.FromBytes(200, 40, 40);
        m.Palette[7] = Color.FromBytes(10, 220, 90, 128);
        m.Add(0, 0, 0, 1);
        m.Add(2, 3, 1, 7);
        m.Add(1, 2, 0, 1);
        return m;
    }

    [Fact]
    public void A_written_model_reads_back_with_the_same_cells_palette_and_size()
    {
        var source = SmallModel();
        Assert.True(VoxFileReader.TryRead(VoxFileWriter.Write(source), "small", out var read, out var error), error);
        Assert.Equal((3, 4, 2), (read!.SizeX, read.SizeY, read.SizeZ));
        Assert.Equal(source.Voxels, read.Voxels);
        Assert.Equal(source.Palette[1], read.Palette[1]);
        Assert.Equal(source.Palette[7], read.Palette[7]);
    }

    [Fact]
    public void The_file_is_z_up_so_its_y_becomes_depth_and_its_z_height()
    {
        // A voxel is four bytes: x, y, z and colour. The size 2, 5, 3 becomes 2 x 3 x 5 and the
        // voxel 1, 4, 2 becomes (1, 2, 4): the axes are swapped, and neither is mirrored.
        var data = Vox(Chunk("SIZE", Ints(2, 5, 3)), Chunk("XYZI", Ints(1).Concat(new byte[] { 1, 4, 2, 9 }).ToArray()));
        Assert.True(VoxFileReader.TryRead(data, "m", out var model, out var error), error);
        Assert.Equal((2, 3, 5), (model!.SizeX, model.SizeY, model.SizeZ));
        Assert.Equal(new ColoredVoxel(new VoxelCoord(1, 2, 4), 9), Assert.Single(model.Voxels));
    }

    [Fact]
    public void Without_a_palette_chunk_the_default_palette_is_used()
    {
        var data = Vox(Chunk("SIZE", Ints(1, 1, 1)), Chunk("XYZI", Ints(1).Concat(new byte[] { 0, 0, 0, 1 }).ToArray()));
        Assert.True(VoxFileReader.TryRead(data, "m", out var model, out _));
        // Samples both ends of the palette and the neighbours 215 and 216, where dark blue gives
        // way to bright red, so a table shifted by one index would fail.
        Assert.Equal(Color.White, model!.Palette[1]);
        Assert.Equal(Color.FromBytes(0, 0, 0x33), model.Palette[215]);
        Assert.Equal(Color.FromBytes(0xEE, 0, 0), model.Palette[216]);
        Assert.Equal(Color.FromBytes(0x11, 0x11, 0x11), model.Palette[255]);
    }

    [Fact]
    public void Unknown_chunks_are_skipped_and_without_a_scene_the_models_are_animation_frames()
    {
        // The skipped chunks are 10 and 7 bytes long, not multiples of four, so the reader has to
        // step over exactly the declared length. TryRead then returns the first model, the one of
        // size 1.
        var data = Vox(Chunk("NOTE", new byte[10]), Chunk("SIZE", Ints(1, 1, 1)),
            Chunk("XYZI", Ints(1).Concat(new byte[] { 0, 0, 0, 3 }).ToArray()), Chunk("MATL", new byte[7]),
            Chunk("SIZE", Ints(9, 9, 9)), Chunk("XYZI", Ints(1).Concat(new byte[] { 5, 5, 5, 4 }).ToArray()));
        Assert.True(VoxFileReader.TryRead(data, "m", out var model, out var error), error);
        Assert.Equal(1, model!.SizeX);
        Assert.Equal(3, Assert.Single(model.Voxels).ColorIndex);

        // The same bytes read as a scene have no node chunks, so the two models count as frames 0
        // and 1, and merging frame 1 gives the second model, of size 9.
        Assert.True(VoxFileReader.TryReadScene(data, out var scene, out error), error);
        Assert.Equal(2, scene!.FrameCount);
        Assert.True(scene.TryMerge("m", 1, out var second, out error), error);
        Assert.Equal((9, new ColoredVoxel(new VoxelCoord(5, 5, 5), 4)), (second!.SizeX, Assert.Single(second.Voxels)));
    }

    // Scene of two objects: a red 2x2x2 cube ("cube", model 0) 5 voxels to the left and a 1x1x3 post
    // ("post", model 1) 5 to the right, under one group. Node 0 -> group 1 -> transforms 2 and 4 -> shapes 3 and 5.
    private static byte[] TwoObjectScene(string postRotation = "4", params byte[][] extra)
    {
        // The bits of i are the coordinates: i = 6 gives x 0, y 1, z 1, and 0 to 7 cover the whole
        // cube in colour 1. The post has colours 2, 3, 4 from bottom to top, so a test can tell
        // which way it points. The default rotation "4" is 0 | 1 << 2, row 0 from column 0 and row
        // 1 from column 1 without a sign bit, which turns nothing.
        var cube = Enumerable.Range(0, 8).SelectMany(i => new byte[] { (byte)(i & 1), (byte)(i >> 1 & 1), (byte)(i >> 2), 1 }).ToArray();
        return Vox([
            Chunk("SIZE", Ints(2, 2, 2)), Chunk("XYZI", Ints(8).Concat(cube).ToArray()),
            Chunk("SIZE", Ints(1, 1, 3)), Chunk("XYZI", Ints(3).Concat(new byte[] { 0, 0, 0, 2, 0, 0, 1, 3, 0, 0, 2, 4 }).ToArray()),
            Transform(0, 1, "", ("_t", "0 0 0")), Group(1, 2, 4),
            Transform(2, 3, "cube", ("_t", "-5 0 0")), Shape(3, (0, 0)),
            Transform(4, 5, "post", ("_t", "5 0 0"), ("_r", postRotation)), Shape(5, (1, 0)),
            .. extra]);
    }

    [Fact]
    public void A_two_model_scene_loads_as_both_models_in_their_places()
    {
        // A model is placed by its centre, so the cube of side 2 at x = -5 fills -6 and -5, and
        // the post at 5 fills 5, a width of 12. The merged model is moved so that its lowest
        // corner is 0: the post lands at x = 5 + 6 = 11 and, with file y 0 above a minimum of -1,
        // at depth 1.
        Assert.True(VoxFileReader.TryRead(TwoObjectScene(), "scene", out var model, out var error), error);
        // File x -6..5, y -1..0, z -1..1; our y is the file's z.
        Assert.Equal((12, 3, 2), (model!.SizeX, model.SizeY, model.SizeZ));
        Assert.Equal(11, model.Voxels.Count);
        Assert.Contains(new ColoredVoxel(new VoxelCoord(0, 0, 0), 1), model.Voxels);
        Assert.Contains(new ColoredVoxel(new VoxelCoord(1, 1, 1), 1), model.Voxels);
        Assert.Equal(
            [new ColoredVoxel(new VoxelCoord(11, 0, 1), 2), new ColoredVoxel(new VoxelCoord(11, 1, 1), 3), new ColoredVoxel(new VoxelCoord(11, 2, 1), 4)],
            model.Voxels.Where(v => v.ColorIndex > 1));
    }

    [Fact]
    public void A_written_scene_reads_back_with_each_object_where_it_was_put()
    {
        var source = SmallModel();
        // Positions are given to the writer in model axes, y up.
        var data = VoxFileWriter.WriteScene([("a", source, new VoxelCoord(0, 0, 0)), ("b", source, new VoxelCoord(10, 4, -2))]);
        Assert.True(VoxFileReader.TryReadScene(data, out var scene, out var error), error);
        // Translations of a read scene are still in file axes, so the position (10, 4, -2) shows
        // up as (10, -2, 4).
        Assert.Equal([new VoxelCoord(0, 0, 0), new VoxelCoord(10, -2, 4)], scene!.Instances(0).Select(i => i.Transform.Translation));
        // A single object comes back with coordinates starting at its own corner, without the
        // place it has in the scene, hence the same voxels as the source.
        Assert.True(scene.TryObject("b", 0, out var b, out error), error);
        Assert.Equal(source.Voxels, b!.Voxels);
        Assert.True(scene.TryMerge("both", 0, out var both, out error), error);
        // The 3 x 4 x 2 model at the origin and its copy at (10, 4, -2) span x 0 to 12, y 0 to 7
        // and z -2 to 1, which is 13 x 8 x 4. The two do not overlap, so no voxel is lost in the
        // merge.
        Assert.Equal((13, 8, 4), (both!.SizeX, both.SizeY, both.SizeZ));
        Assert.Equal(2 * source.Voxels.Count, both.Voxels.Count);
    }

    [Fact]
    public void A_rotated_object_is_turned_about_its_centre_and_one_object_or_model_can_be_picked()
    {
        // Row 0 takes column 2 negated, row 1 column 1, row 2 column 0: the post's height (file z) runs along -x.
        int packed = 2 | 1 << 2 | 16;
        // The packed value is 2 | 4 | 16 = 22 and is stored as decimal text. Bits 0-1 and 2-3 name
        // the columns of rows 0 and 1, and bit 4 negates row 0.
        Assert.True(VoxFileReader.TryReadScene(TwoObjectScene(packed.ToString()), out var scene, out var error), error);

        Assert.True(scene!.TryObject("post", 0, out var post, out error), error);
        Assert.Equal((3, 1, 1), (post!.SizeX, post.SizeY, post.SizeZ));
        // The bottom voxel, colour 2, ends up at the highest x because the axis is negated, so
        // reading along x gives 4, 3, 2.
        Assert.Equal([4, 3, 2], post.Voxels.OrderBy(v => v.Coord.X).Select(v => (int)v.ColorIndex));

        // TryModel ignores the scene nodes: the post stands upright again, its file height of 3
        // now being y.
        Assert.True(scene.TryModel(1, "raw", out var raw, out error), error);
        Assert.Equal((1, 3, 1), (raw!.SizeX, raw.SizeY, raw.SizeZ));
        Assert.Equal(["cube", "post"], scene.Instances(0).Select(i => i.Name));
        Assert.False(scene.TryObject("lamp", 0, out _, out error));
        Assert.Equal("it has no object named \"lamp\" at frame 0", error);
    }

    [Fact]
    public void Animation_frames_move_transforms_and_swap_shapes_by_index()
    {
        // The walker's transform has keys at frames 0 and 2, and its shape switches from model 0
        // to model 1 at frame 1. The highest key is 2, so the scene has 3 frames.
        var data = Vox(
            Chunk("SIZE", Ints(1, 1, 1)), Chunk("XYZI", Ints(1).Concat(new byte[] { 0, 0, 0, 1 }).ToArray()),
            Chunk("SIZE", Ints(1, 1, 1)), Chunk("XYZI", Ints(1).Concat(new byte[] { 0, 0, 0, 2 }).ToArray()),
            Transform(0, 1, "", ("_t", "0 0 0")), Group(1, 2, 4),
            Transform(2, 3, "still", ("_t", "0 0 0")), Shape(3, (0, 0)),
            TransformFrames(4, 5, "walker", [("0", "2 0 0"), ("2", "4 0 0")]), Shape(5, (0, 0), (1, 1)));
        Assert.True(VoxFileReader.TryReadScene(data, out var scene, out var error), error);
        Assert.Equal(3, scene!.FrameCount);
        // A key holds until the next one, with no blending in between: x is 2 at frames 0 and 1
        // and jumps to 4 at frame 2.
        int[] WalkerX(int frame) => scene.Instances(frame).Where(i => i.Name == "walker").Select(i => i.Transform.Translation.X).ToArray();
        Assert.Equal([[2], [2], [4]], new[] { WalkerX(0), WalkerX(1), WalkerX(2) });
        // At frame 1 the walker still stands at its first position but already shows model 1, so
        // transforms and shapes must be looked up separately.
        Assert.True(scene.TryMerge("m", 1, out var frame1, out error), error);
        Assert.Equal([1, 2], frame1!.Voxels.OrderBy(v => v.Coord.X).Select(v => (int)v.ColorIndex));
        Assert.False(scene.TryMerge("m", 3, out _, out error));
        Assert.Equal("it has no frame 3 (frames 0 to 2)", error);
    }

    [Fact]
    public void Hidden_nodes_and_hidden_layers_are_left_out()
    {
        // A layer chunk is its id, its attributes and a closing -1. Here layer 1 is marked hidden.
        var hiddenLayer = Chunk("LAYR", Ints(1).Concat(Dict(("_hidden", "1"))).Concat(Ints(-1)).ToArray());
        var data = TwoObjectScene("4", hiddenLayer);
        // Put the post's transform on layer 1.
        int at = data.AsSpan().IndexOf("post"u8) + 4 + 4 + 4;
        // The offset skips the four letters of the name, the child id and the reserved -1, which
        // leads to the layer field that TransformFrames writes as 0. With the post hidden, only
        // the 2 x 2 x 2 cube is left.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(at), 1);
        Assert.True(VoxFileReader.TryRead(data, "m", out var model, out var error), error);
        Assert.Equal((2, 2, 2), (model!.SizeX, model.SizeY, model.SizeZ));
    }

    public static TheoryData<string, byte[], string> MalformedScenes()
    {
        // Each case starts with the same valid model, so the refusal must come from the scene
        // nodes that follow it.
        var models = new[] { Chunk("SIZE", Ints(1, 1, 1)), Chunk("XYZI", Ints(1).Concat(new byte[] { 0, 0, 0, 1 }).ToArray()) };
        // "Byte 64" in the cut-short case is 8 bytes of file header, 12 of the MAIN header, 24 of
        // the SIZE chunk and 20 of the XYZI chunk. In the too-wide case the voxels stand at -200
        // and 200, and counting both ends gives 401.
        return new()
        {
            { "missing node", Vox([.. models, Transform(0, 7, "")]), "its scene refers to node 7, which it does not hold" },
            { "cycle", Vox([.. models, Transform(0, 1, ""), Group(1, 0)]), "reaches node 0 twice" },
            { "no root", Vox([.. models, Shape(3, (0, 0))]), "its scene has no root node 0" },
            { "unknown model", Vox([.. models, Transform(0, 1, ""), Shape(1, (5, 0))]), "shape node 1 shows model 5, but the file holds 1" },
            { "bad rotation", Vox([.. models, Transform(0, 1, "", ("_r", "5")), Shape(1, (0, 0))]), "rotation \"_r\" = 5 names no rotation" },
            { "bad translation", Vox([.. models, Transform(0, 1, "", ("_t", "1 two 3")), Shape(1, (0, 0))]), "translation \"_t\" = \"1 two 3\"" },
            { "cut short", Vox([.. models, Chunk("nGRP", Ints(1, 0, 1000))]), "nGRP chunk at byte 64: its content is cut short" },
            { "twice", Vox([.. models, Transform(0, 1, ""), Shape(1, (0, 0)), Shape(1, (0, 0))]), "node 1 is defined twice" },
            { "too wide", Vox([.. models, Transform(0, 1, ""), Group(1, 2, 4), Transform(2, 3, "", ("_t", "-200 0 0")), Shape(3, (0, 0)),
                Transform(4, 5, "", ("_t", "200 0 0")), Shape(5, (0, 0))]), "its scene spans 401 x 1 x 1 voxels, more than 256 a side" },
        };
    }

    /// <summary>
    /// The first argument merely labels the case in the test output. The expected text is a
    /// fragment, so the rest of the message may change freely.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedScenes))]
    public void A_malformed_scene_is_refused_with_the_problem(string _, byte[] data, string expected)
    {
        Assert.False(VoxFileReader.TryRead(data, "m", out var model, out var error));
        Assert.Null(model);
        Assert.Contains(expected, error);
    }

    public static TheoryData<string, byte[], string> MalformedFiles()
    {
        // A valid size chunk for the cases whose fault comes later. The negative size case instead
        // keeps just the four letters of a chunk and writes its own lengths, and Ints(1000, 0) is
        // a count of 1000 followed by the bytes of a single voxel.
        byte[] size = Chunk("SIZE", Ints(4, 4, 4));
        return new TheoryData<string, byte[], string>
        {
            { "too short", "VOX "u8.ToArray(), "too short for a .vox header" },
            { "wrong magic", "PNG\0\0\0\0\0"u8.ToArray(), "does not start with \"VOX \"" },
            { "no main", Header().Concat(Chunk("SIZE", Ints(1, 1, 1))).ToArray(), "not MAIN" },
            { "children past the end", Header().Concat("MAIN"u8.ToArray()).Concat(Ints(0, 500)).ToArray(), "claims 0 content and 500 children bytes" },
            { "negative size", Vox(Chunk("SIZE", Ints(4, 4, 4))[..4].Concat(Ints(-12, 0)).Concat(Ints(4, 4, 4)).ToArray()), "claims -12 content" },
            { "no model", Vox(Chunk("NOTE", new byte[3])), "holds no model" },
            { "size without voxels", Vox(size), "no XYZI chunk" },
            { "voxels before size", Vox(Chunk("XYZI", Ints(0))), "before any SIZE" },
            { "zero side", Vox(Chunk("SIZE", Ints(0, 4, 4))), "out of range" },
            { "huge side", Vox(Chunk("SIZE", Ints(4, 4, 100000))), "out of range" },
            { "short size chunk", Vox(Chunk("SIZE", Ints(4, 4))), "expected 12" },
            { "voxel count beyond the chunk", Vox(size, Chunk("XYZI", Ints(1000, 0))), "declares 1000 voxels but has room for 1" },
            { "negative voxel count", Vox(size, Chunk("XYZI", Ints(-1))), "declares -1 voxels" },
            { "voxel outside the size", Vox(size, Chunk("XYZI", Ints(1).Concat(new byte[] { 1, 9, 1, 1 }).ToArray())), "voxel 0 at (1, 9, 1) lies outside the model size 4 x 4 x 4" },
            { "short palette", Vox(size, Chunk("XYZI", Ints(0)), Chunk("RGBA", new byte[100])), "RGBA chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void A_malformed_vox_file_is_refused_with_the_problem(string _, byte[] data, string expected)
    {
        Assert.False(VoxFileReader.TryRead(data, "m", out var model, out var error));
        Assert.Null(model);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Every_truncation_and_random_corruption_of_a_file_is_read_or_refused_without_throwing()
    {
        // Cuts the file at each length from 0 to one byte short of the whole. Either outcome is
        // accepted, provided a refusal says why; an exception fails the test.
        var valid = VoxFileWriter.Write(SmallModel());
        for (int length = 0; length < valid.Length; length++)
        {
            bool ok = VoxFileReader.TryRead(valid.AsSpan(0, length), "m", out _, out var error);
            Assert.True(ok || error.Length > 0);
        }
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(5);
        for (int trial = 0; trial < 3000; trial++)
        {
            // A fresh copy per trial keeps the damage from adding up. Each one gets 1 to 5
            // changes, as the upper bound of Next is exclusive.
            var data = (byte[])valid.Clone();
            for (int flips = random.Next(1, 6); flips > 0; flips--)
            {
                // Most flips land in the headers and sizes, where a reader goes wrong.
                int at = random.Next(2) == 0 ? random.Next(Math.Min(64, data.Length)) : random.Next(data.Length);
                // The new byte can equal the old one, so a trial may leave the file valid. That is
                // one reason why success is accepted below.
                data[at] = (byte)random.Next(256);
            }
            bool ok = VoxFileReader.TryRead(data, "m", out var model, out var error);
            Assert.True(ok ? model is not null : error.Length > 0);
        }
    }

    [Fact]
    public void A_text_model_is_drawn_as_front_slices_with_the_top_row_first()
    {
        // Rows run from the top down and slices from z = 0 upward, so the first row of the first
        // slice is y = 1, z = 0. A dot is an empty cell.
        const string text = """
            # two slices of a 3 x 2 block
            size 3 2 2
            color r #FF0000
            color g #00FF00
            slice
            r.g
            rrr
            slice
            ..g
            ...
            """;
        Assert.True(VoxelTextReader.TryRead(text, "t", out var model, out var error), error);
        Assert.Equal((3, 2, 2), (model!.SizeX, model.SizeY, model.SizeZ));
        // Colour keys get palette indices in the order they are defined: r is 1 and g is 2. The
        // total of 6 below is 2 + 3 voxels in the first slice and 1 in the second.
        Assert.Contains(new ColoredVoxel(new VoxelCoord(0, 1, 0), 1), model.Voxels);
        Assert.Contains(new ColoredVoxel(new VoxelCoord(2, 1, 0), 2), model.Voxels);
        Assert.Contains(new ColoredVoxel(new VoxelCoord(2, 1, 1), 2), model.Voxels);
        Assert.Equal(6, model.Voxels.Count);
        Assert.Equal(Color.Green, model.Palette[2]);
    }

    [Theory]
    [InlineData("\v")]
    [InlineData("\u00a0")]
    [InlineData("\f\u2003")]
    public void A_line_of_any_white_space_is_blank(string blank)
    {
        // One blank line stands between the header lines and one between "slice" and its row.
        // Taken as a row, the second would be refused for its cell count, so it has to be skipped
        // there too.
        var text = $"size 1 1 1\n{blank}\ncolor a #FF0000\nslice\n{blank}\na\n";
        Assert.True(VoxelTextReader.TryRead(text, "t", out var model, out var error), error);
        Assert.Single(model!.Voxels);
    }

    /// <summary>
    /// Lines are counted from 1 and the number is that of the offending line, for example 3 for the
    /// row "ab" under a two-line start. A size that is out of range, a repeated key and a surplus
    /// slice are refused as well.
    /// </summary>
    [Theory]
    [InlineData("slice\n", "line 1: slice before the size line")]
    [InlineData("size 2 1 1\nslice\nab\n", "line 3: 'a' is not a defined colour key")]
    [InlineData("size 2 1 1\ncolor a #FF0000\nslice\naaa\n", "line 4: the row has 3 cells, expected 2")]
    [InlineData("size 2 2 1\ncolor a #FF0000\nslice\naa\n", "expected 1 slices of 2 rows")]
    [InlineData("size 2 1 1\ncolor a red\n", "line 2: \"red\" is not a #RRGGBB colour")]
    [InlineData("size 2 1 1\ncolor a #FF0000\ncolor a #00FF00\n", "line 3: colour key 'a' is defined twice")]
    [InlineData("size 0 1 1\n", "line 1: size 0 x 1 x 1 is out of range")]
    [InlineData("size 1 1 1\ncolor a #FF0000\nslice\na\nslice\na\n", "line 5: more than 1 slices")]
    [InlineData("hello\n", "line 1: \"hello\" is not a size, color or slice line")]
    [InlineData("# nothing\n", "it has no size line")]
    public void A_malformed_text_model_is_refused_naming_the_line(string text, string expected)
    {
        Assert.False(VoxelTextReader.TryRead(text, "t", out _, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void The_loader_refuses_a_broken_content_file_with_an_error_line_naming_it()
    {
        using var world = new VoxelWorld();
        // Names the error prefix this test provokes on purpose, before anything is loaded.
        world.ExpectErrors("[VoxelModelLoader.Load]");
        string folder = Directory.CreateTempSubdirectory("voxels").FullName;
        // The content path is static and so outlives the test. It is saved here and put back in
        // the finally block, even when an assertion fails.
        string previous = ContentFolder.Path;
        try
        {
            ContentFolder.Path = folder;
            Directory.CreateDirectory(Path.Combine(folder, "voxels"));
            // The file ends before a complete chunk header, which takes 12 bytes from byte 8 on,
            // and that is the position the logged message must give.
            File.WriteAllBytes(Path.Combine(folder, "voxels", "broken.vox"), "VOX \x96\0\0\0MAIN"u8.ToArray());
            File.WriteAllBytes(Path.Combine(folder, "voxels", "good.vox"), VoxFileWriter.Write(SmallModel()));

            Assert.Null(VoxelModelLoader.Load("voxels/broken.vox"));
            Assert.Null(VoxelModelLoader.Load("voxels/missing.vxt"));
            // The model is named after its file, without folder and extension.
            Assert.Equal("good", VoxelModelLoader.Load("voxels/good.vox")!.Name);
            File.WriteAllBytes(Path.Combine(folder, "voxels", "scene.vox"), TwoObjectScene());
            // Load merges the scene into one model of 8 + 3 voxels, while LoadScene keeps the two
            // objects apart.
            Assert.Equal(11, VoxelModelLoader.Load("voxels/scene.vox")!.Voxels.Count);
            Assert.Equal(2, VoxelModelLoader.LoadScene("voxels/scene.vox")!.Instances(0).Count);

            // Exactly two errors, in the order of the calls: the broken and the missing file were
            // reported once each, and the good files added none.
            var errors = Log.Messages(LogLevel.Error);
            Assert.Equal(2, errors.Count);
            Assert.StartsWith("[VoxelModelLoader.Load] model file voxels/broken.vox refused: a chunk header at byte 8", errors[0]);
            Assert.StartsWith("[VoxelModelLoader.Load] model file voxels/missing.vxt refused: it cannot be read", errors[1]);
        }
        finally
        {
            ContentFolder.Path = previous;
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Eight bytes: the magic letters and the version number. A chunk following it directly starts
    /// at byte 8.
    /// </summary>
    private static byte[] Header() => "VOX "u8.ToArray().Concat(Ints(150)).ToArray();

    /// <summary>
    /// Wraps the chunks in MAIN, which has no content of its own, so its first length is 0 and the
    /// second is the total of its children.
    /// </summary>
    private static byte[] Vox(params byte[][] children)
    {
        var body = children.SelectMany(c => c).ToArray();
        return Header().Concat("MAIN"u8.ToArray()).Concat(Ints(0, body.Length)).Concat(body).ToArray();
    }

    /// <summary>
    /// A chunk is its id, the content length, the length of its children and the content. The
    /// children length is fixed at 0 because nothing but MAIN nests here.
    /// </summary>
    private static byte[] Chunk(string id, byte[] content) =>
        System.Text.Encoding.ASCII.GetBytes(id).Concat(Ints(content.Length, 0)).Concat(content).ToArray();

    /// <summary>
    /// Passes the attributes on as one frame. With none given, the node still gets a single frame
    /// with an empty dictionary.
    /// </summary>
    private static byte[] Transform(int id, int child, string name, params (string, string)[] frame) =>
        TransformFrames(id, child, name, [.. frame.Select(f => f)]);

    /// <summary>A transform node; each frame is a "_f" start frame and a "_t" translation, or the given attributes.</summary>
    private static byte[] TransformFrames(int id, int child, string name, (string Key, string Value)[] frame)
    {
        var attributes = name.Length > 0 ? Dict(("_name", name)) : Dict();
        // The first key decides how the pairs are read. Digits, as in ("2", "4 0 0"), make each
        // pair a frame of its own with a start and a translation; a name such as "_t" puts the
        // pairs together into one frame's attributes.
        bool keyed = frame.Length > 0 && frame[0].Key.All(char.IsDigit);
        var frames = keyed ? frame.Select(f => Dict(("_f", f.Key), ("_t", f.Value))).ToArray() : [Dict(frame)];
        // After the child id come the reserved -1, layer 0 and the frame count. The hidden layer
        // test overwrites the layer at this position, so a change of order here has to be followed
        // there.
        return Chunk("nTRN", Ints(id).Concat(attributes).Concat(Ints(child, -1, 0, frames.Length)).Concat(frames.SelectMany(f => f)).ToArray());
    }

    /// <summary>
    /// The empty dictionary is the node's attributes, and the children are written as their count
    /// and then their ids.
    /// </summary>
    private static byte[] Group(int id, params int[] children) =>
        Chunk("nGRP", Ints(id).Concat(Dict()).Concat(Ints(children.Length)).Concat(Ints(children)).ToArray());

    /// <summary>
    /// Each model has its own attributes. A start frame is written when it is above 0, while frame
    /// 0 is left to the reader's default by an empty dictionary.
    /// </summary>
    private static byte[] Shape(int id, params (int Model, int Frame)[] models) =>
        Chunk("nSHP", Ints(id).Concat(Dict()).Concat(Ints(models.Length))
            .Concat(models.SelectMany(m => Ints(m.Model).Concat(m.Frame > 0 ? Dict(("_f", m.Frame.ToString())) : Dict()))).ToArray());

    /// <summary>
    /// A count followed by key and value strings in the order given; with no pairs it is just the
    /// four zero bytes of the count.
    /// </summary>
    private static byte[] Dict(params (string Key, string Value)[] pairs) =>
        Ints(pairs.Length).Concat(pairs.SelectMany(p => String(p.Key).Concat(String(p.Value)))).ToArray();

    /// <summary>
    /// The length prefix counts characters and the text is written as UTF-8 bytes. The two agree
    /// for ASCII, so names and values passed in have to stay within it.
    /// </summary>
    private static byte[] String(string text) => Ints(text.Length).Concat(System.Text.Encoding.UTF8.GetBytes(text)).ToArray();

    /// <summary>
    /// Four little-endian bytes per value whatever the machine's own byte order, and an empty array
    /// when called without values.
    /// </summary>
    private static byte[] Ints(params int[] values)
    {
        var b = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(i * 4), values[i]);
        return b;
    }
}
