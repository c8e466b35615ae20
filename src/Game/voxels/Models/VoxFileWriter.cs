using System.Buffers.Binary;
using System.Text;

namespace MeshVoxelization;

/// <summary>
/// Writes models as MagicaVoxel .vox data (version 150), the inverse of <see cref="VoxFileReader"/>: one
/// model as MAIN with SIZE, XYZI and RGBA, or a scene of several placed models with its transform, group
/// and shape nodes; used to make the shipped model files and in tests.
/// </summary>
public static class VoxFileWriter
{
    public static byte[] Write(VoxelModel model)
    {
        var children = new MemoryStream();
        WriteModel(children, model);
        WriteChunk(children, "RGBA", Palette(model));
        return File(children);
    }

    /// <summary>
    /// A scene: each model centred at its position (our coordinates, y up), under one group, with its name
    /// on its transform node. The palette is the first model's.
    /// </summary>
    public static byte[] WriteScene(IReadOnlyList<(string Name, VoxelModel Model, VoxelCoord Position)> objects)
    {
        var children = new MemoryStream();
        foreach (var o in objects) WriteModel(children, o.Model);
        WriteChunk(children, "nTRN", Transform(0, 1, "", new VoxelCoord(0, 0, 0)));
        var group = new MemoryStream();
        WriteInt(group, 1);
        WriteInt(group, 0);
        WriteInt(group, objects.Count);
        for (int i = 0; i < objects.Count; i++) WriteInt(group, 2 + 2 * i);
        WriteChunk(children, "nGRP", group.ToArray());
        for (int i = 0; i < objects.Count; i++)
        {
            WriteChunk(children, "nTRN", Transform(2 + 2 * i, 3 + 2 * i, objects[i].Name, objects[i].Position));
            var shape = new MemoryStream();
            WriteInt(shape, 3 + 2 * i);
            WriteInt(shape, 0);
            WriteInt(shape, 1);
            WriteInt(shape, i);
            WriteInt(shape, 0);
            WriteChunk(children, "nSHP", shape.ToArray());
        }
        WriteChunk(children, "RGBA", Palette(objects[0].Model));
        return File(children);
    }

    private static void WriteModel(Stream s, VoxelModel model)
    {
        var size = new byte[12];
        // The file is z up: our y is its z.
        BinaryPrimitives.WriteInt32LittleEndian(size.AsSpan(0), model.SizeX);
        BinaryPrimitives.WriteInt32LittleEndian(size.AsSpan(4), model.SizeZ);
        BinaryPrimitives.WriteInt32LittleEndian(size.AsSpan(8), model.SizeY);

        var xyzi = new byte[4 + model.Voxels.Count * 4];
        BinaryPrimitives.WriteInt32LittleEndian(xyzi.AsSpan(0), model.Voxels.Count);
        for (int i = 0; i < model.Voxels.Count; i++)
        {
            var v = model.Voxels[i];
            int p = 4 + i * 4;
            xyzi[p] = (byte)v.Coord.X;
            xyzi[p + 1] = (byte)v.Coord.Z;
            xyzi[p + 2] = (byte)v.Coord.Y;
            xyzi[p + 3] = v.ColorIndex;
        }
        WriteChunk(s, "SIZE", size);
        WriteChunk(s, "XYZI", xyzi);
    }

    private static byte[] Palette(VoxelModel model)
    {
        var rgba = new byte[VoxelModel.PaletteSize * 4];
        for (int i = 0; i < VoxelModel.PaletteSize - 1; i++)
        {
            var c = model.Palette[i + 1];
            rgba[i * 4] = ToByte(c.R);
            rgba[i * 4 + 1] = ToByte(c.G);
            rgba[i * 4 + 2] = ToByte(c.B);
            rgba[i * 4 + 3] = ToByte(c.A);
        }
        return rgba;
    }

    /// <summary>A transform node with one frame translating by <paramref name="position"/> (ours, written z up).</summary>
    private static byte[] Transform(int id, int child, string name, VoxelCoord position)
    {
        var s = new MemoryStream();
        WriteInt(s, id);
        if (name.Length > 0) WriteDictionary(s, ("_name", name));
        else WriteDictionary(s);
        WriteInt(s, child);
        WriteInt(s, -1);
        WriteInt(s, 0);
        WriteInt(s, 1);
        WriteDictionary(s, ("_t", $"{position.X} {position.Z} {position.Y}"));
        return s.ToArray();
    }

    private static void WriteDictionary(Stream s, params (string Key, string Value)[] pairs)
    {
        WriteInt(s, pairs.Length);
        foreach (var (key, value) in pairs)
        {
            WriteString(s, key);
            WriteString(s, value);
        }
    }

    private static void WriteString(Stream s, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        WriteInt(s, bytes.Length);
        s.Write(bytes);
    }

    private static byte[] File(MemoryStream children)
    {
        using var stream = new MemoryStream();
        stream.Write("VOX "u8);
        WriteInt(stream, 150);
        stream.Write("MAIN"u8);
        WriteInt(stream, 0);
        WriteInt(stream, (int)children.Length);
        children.WriteTo(stream);
        return stream.ToArray();
    }

    private static void WriteChunk(Stream s, string id, byte[] content)
    {
        s.Write(Encoding.ASCII.GetBytes(id));
        WriteInt(s, content.Length);
        WriteInt(s, 0);
        s.Write(content);
    }

    private static void WriteInt(Stream s, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        s.Write(b);
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
