using System.Buffers.Binary;
using Engine;

namespace MeshVoxelization;

/// <summary>
/// Reads MagicaVoxel .vox data: the "VOX " header and version, then a MAIN chunk whose children hold the
/// models (SIZE then XYZI) and an optional RGBA palette. Every chunk is 4 id bytes, the content size and
/// the children size (little-endian int32), the content, then the children. Only the first model is
/// read; scene-graph, material and other chunks are skipped. MagicaVoxel is z up, so (x, y, z) in the
/// file becomes (x, z, y) here: its front (y = 0) faces -z, toward a camera behind the model.
/// </summary>
public static class VoxFileReader
{
    private const int ChunkHeaderSize = 12;

    /// <summary>Parses <paramref name="data"/>; on failure <paramref name="error"/> says what is wrong and where.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, string name, out VoxelModel? model, out string error)
    {
        model = null;
        if (data.Length < 8)
        {
            error = $"the file is {data.Length} bytes long, too short for a .vox header";
            return false;
        }
        if (data[0] != 'V' || data[1] != 'O' || data[2] != 'X' || data[3] != ' ')
        {
            error = "it does not start with \"VOX \"";
            return false;
        }
        if (!TryReadChunkHeader(data, 8, data.Length, out var id, out int contentSize, out int childrenSize, out error))
            return false;
        if (id != "MAIN")
        {
            error = $"the first chunk is \"{id}\", not MAIN";
            return false;
        }

        int childrenStart = 8 + ChunkHeaderSize + contentSize;
        int childrenEnd = childrenStart + childrenSize;
        int sizeX = 0, sizeY = 0, sizeZ = 0;
        bool haveSize = false;
        int xyziOffset = -1, xyziCount = 0;
        int rgbaOffset = -1;

        for (int at = childrenStart; at < childrenEnd;)
        {
            if (!TryReadChunkHeader(data, at, childrenEnd, out id, out contentSize, out childrenSize, out error)) return false;
            int content = at + ChunkHeaderSize;
            switch (id)
            {
                case "SIZE" when xyziOffset < 0:
                    if (contentSize < 12)
                    {
                        error = $"SIZE chunk at byte {at} holds {contentSize} bytes, expected 12";
                        return false;
                    }
                    sizeX = ReadInt(data, content);
                    sizeY = ReadInt(data, content + 4);
                    sizeZ = ReadInt(data, content + 8);
                    if (!VoxelModel.IsValidSize(sizeX) || !VoxelModel.IsValidSize(sizeY) || !VoxelModel.IsValidSize(sizeZ))
                    {
                        error = $"SIZE {sizeX} x {sizeY} x {sizeZ} at byte {at} is out of range (each side 1 to {VoxelModel.MaxSize})";
                        return false;
                    }
                    haveSize = true;
                    break;
                case "XYZI" when xyziOffset < 0:
                    if (!haveSize)
                    {
                        error = $"XYZI chunk at byte {at} comes before any SIZE chunk";
                        return false;
                    }
                    if (contentSize < 4)
                    {
                        error = $"XYZI chunk at byte {at} holds {contentSize} bytes, too few for its voxel count";
                        return false;
                    }
                    xyziCount = ReadInt(data, content);
                    if (xyziCount < 0 || (long)xyziCount * 4 > contentSize - 4)
                    {
                        error = $"XYZI chunk at byte {at} declares {xyziCount} voxels but has room for {(contentSize - 4) / 4}";
                        return false;
                    }
                    xyziOffset = content + 4;
                    break;
                case "RGBA":
                    if (contentSize < VoxelModel.PaletteSize * 4)
                    {
                        error = $"RGBA chunk at byte {at} holds {contentSize} bytes, expected {VoxelModel.PaletteSize * 4}";
                        return false;
                    }
                    rgbaOffset = content;
                    break;
            }
            at += ChunkHeaderSize + contentSize + childrenSize;
        }

        if (xyziOffset < 0)
        {
            error = haveSize ? "it has a SIZE chunk but no XYZI chunk" : "it holds no model (no SIZE and XYZI chunks)";
            return false;
        }

        var result = new VoxelModel(name, sizeX, sizeZ, sizeY);
        if (rgbaOffset >= 0)
        {
            // Palette entry i of the file is colour index i + 1; index 0 stays empty.
            for (int i = 0; i < VoxelModel.PaletteSize - 1; i++)
            {
                int p = rgbaOffset + i * 4;
                result.Palette[i + 1] = Color.FromBytes(data[p], data[p + 1], data[p + 2], data[p + 3]);
            }
        }
        else
        {
            VoxDefaultPalette.CopyTo(result.Palette);
        }

        for (int i = 0; i < xyziCount; i++)
        {
            int p = xyziOffset + i * 4;
            int x = data[p], y = data[p + 1], z = data[p + 2];
            byte colorIndex = data[p + 3];
            if (x >= sizeX || y >= sizeY || z >= sizeZ)
            {
                error = $"voxel {i} at ({x}, {y}, {z}) lies outside the model size {sizeX} x {sizeY} x {sizeZ}";
                return false;
            }
            // Index 0 is "empty" in the format; writers should not emit it, and such a cell is skipped.
            if (colorIndex == 0) continue;
            result.Voxels.Add(new ColoredVoxel(new VoxelCoord(x, z, y), colorIndex));
        }

        model = result;
        error = "";
        return true;
    }

    private static bool TryReadChunkHeader(ReadOnlySpan<byte> data, int at, int end, out string id,
        out int contentSize, out int childrenSize, out string error)
    {
        id = "";
        contentSize = childrenSize = 0;
        if ((long)at + ChunkHeaderSize > end)
        {
            error = $"a chunk header at byte {at} runs past the end of its parent ({end - at} bytes left)";
            return false;
        }
        id = ChunkId(data.Slice(at, 4));
        contentSize = ReadInt(data, at + 4);
        childrenSize = ReadInt(data, at + 8);
        long chunkEnd = (long)at + ChunkHeaderSize + contentSize + childrenSize;
        if (contentSize < 0 || childrenSize < 0 || chunkEnd > end)
        {
            error = $"chunk \"{id}\" at byte {at} claims {contentSize} content and {childrenSize} children bytes, " +
                    $"but only {end - at - ChunkHeaderSize} remain";
            return false;
        }
        error = "";
        return true;
    }

    private static string ChunkId(ReadOnlySpan<byte> bytes)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++) chars[i] = bytes[i] is >= 32 and < 127 ? (char)bytes[i] : '?';
        return new string(chars);
    }

    private static int ReadInt(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at, 4));
}
