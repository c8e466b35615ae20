using System.Buffers.Binary;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Voxels;

public class VoxelModelReadingTests
{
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
        Assert.Equal(Color.White, model!.Palette[1]);
        Assert.Equal(Color.FromBytes(0, 0, 0x33), model.Palette[215]);
        Assert.Equal(Color.FromBytes(0xEE, 0, 0), model.Palette[216]);
        Assert.Equal(Color.FromBytes(0x11, 0x11, 0x11), model.Palette[255]);
    }

    [Fact]
    public void Unknown_chunks_are_skipped_and_only_the_first_model_is_read()
    {
        var data = Vox(Chunk("nTRN", new byte[10]), Chunk("SIZE", Ints(1, 1, 1)),
            Chunk("XYZI", Ints(1).Concat(new byte[] { 0, 0, 0, 3 }).ToArray()),
            Chunk("SIZE", Ints(9, 9, 9)), Chunk("XYZI", Ints(1).Concat(new byte[] { 5, 5, 5, 4 }).ToArray()));
        Assert.True(VoxFileReader.TryRead(data, "m", out var model, out var error), error);
        Assert.Equal(1, model!.SizeX);
        Assert.Equal(3, Assert.Single(model.Voxels).ColorIndex);
    }

    public static TheoryData<string, byte[], string> MalformedFiles()
    {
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
        var valid = VoxFileWriter.Write(SmallModel());
        for (int length = 0; length < valid.Length; length++)
        {
            bool ok = VoxFileReader.TryRead(valid.AsSpan(0, length), "m", out _, out var error);
            Assert.True(ok || error.Length > 0);
        }
        var random = new Random(5);
        for (int trial = 0; trial < 3000; trial++)
        {
            var data = (byte[])valid.Clone();
            for (int flips = random.Next(1, 6); flips > 0; flips--)
            {
                // Most flips land in the headers and sizes, where a reader goes wrong.
                int at = random.Next(2) == 0 ? random.Next(Math.Min(64, data.Length)) : random.Next(data.Length);
                data[at] = (byte)random.Next(256);
            }
            bool ok = VoxFileReader.TryRead(data, "m", out var model, out var error);
            Assert.True(ok ? model is not null : error.Length > 0);
        }
    }

    [Fact]
    public void A_text_model_is_drawn_as_front_slices_with_the_top_row_first()
    {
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
        var text = $"size 1 1 1\n{blank}\ncolor a #FF0000\nslice\n{blank}\na\n";
        Assert.True(VoxelTextReader.TryRead(text, "t", out var model, out var error), error);
        Assert.Single(model!.Voxels);
    }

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
        world.ExpectErrors("[VoxelModelLoader.Load]");
        string folder = Directory.CreateTempSubdirectory("voxels").FullName;
        string previous = ContentFolder.Path;
        try
        {
            ContentFolder.Path = folder;
            Directory.CreateDirectory(Path.Combine(folder, "voxels"));
            File.WriteAllBytes(Path.Combine(folder, "voxels", "broken.vox"), "VOX \x96\0\0\0MAIN"u8.ToArray());
            File.WriteAllBytes(Path.Combine(folder, "voxels", "good.vox"), VoxFileWriter.Write(SmallModel()));

            Assert.Null(VoxelModelLoader.Load("voxels/broken.vox"));
            Assert.Null(VoxelModelLoader.Load("voxels/missing.vxt"));
            Assert.Equal("good", VoxelModelLoader.Load("voxels/good.vox")!.Name);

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

    private static byte[] Header() => "VOX "u8.ToArray().Concat(Ints(150)).ToArray();

    private static byte[] Vox(params byte[][] children)
    {
        var body = children.SelectMany(c => c).ToArray();
        return Header().Concat("MAIN"u8.ToArray()).Concat(Ints(0, body.Length)).Concat(body).ToArray();
    }

    private static byte[] Chunk(string id, byte[] content) =>
        System.Text.Encoding.ASCII.GetBytes(id).Concat(Ints(content.Length, 0)).Concat(content).ToArray();

    private static byte[] Ints(params int[] values)
    {
        var b = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(i * 4), values[i]);
        return b;
    }
}
