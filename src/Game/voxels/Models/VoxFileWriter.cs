using System.Buffers.Binary;

namespace MeshVoxelization;

/// <summary>
/// Writes a model as MagicaVoxel .vox data (version 150: MAIN with SIZE, XYZI and RGBA), the inverse of
/// <see cref="VoxFileReader"/>; used to make the shipped model files and in round-trip tests.
/// </summary>
public static class VoxFileWriter
{
    public static byte[] Write(VoxelModel model)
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

        var rgba = new byte[VoxelModel.PaletteSize * 4];
        for (int i = 0; i < VoxelModel.PaletteSize - 1; i++)
        {
            var c = model.Palette[i + 1];
            rgba[i * 4] = ToByte(c.R);
            rgba[i * 4 + 1] = ToByte(c.G);
            rgba[i * 4 + 2] = ToByte(c.B);
            rgba[i * 4 + 3] = ToByte(c.A);
        }

        using var stream = new MemoryStream();
        stream.Write("VOX "u8);
        WriteInt(stream, 150);
        var children = new MemoryStream();
        WriteChunk(children, "SIZE", size);
        WriteChunk(children, "XYZI", xyzi);
        WriteChunk(children, "RGBA", rgba);
        stream.Write("MAIN"u8);
        WriteInt(stream, 0);
        WriteInt(stream, (int)children.Length);
        children.WriteTo(stream);
        return stream.ToArray();
    }

    private static void WriteChunk(Stream s, string id, byte[] content)
    {
        s.Write(System.Text.Encoding.ASCII.GetBytes(id));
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
