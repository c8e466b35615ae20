/*
 * Turns the bytes of a .vox file into a VoxScene in one pass over the children of MAIN, and can
 * merge that scene into a single model. TryReadScene walks the chunks: TryReadChunkHeader proves
 * that each one fits inside its parent, then the id decides whether its content becomes a size, a
 * model, the palette position or a scene node. Models are numbered by the order of their XYZI
 * chunks. Scene nodes are read through Cursor, which remembers a failed read until Finish reports
 * it. Bad data gives false and an error text, and the scene is handed out only after the whole of
 * it has passed Validate.
 */
using System.Buffers.Binary;
using System.Text;
using Engine;

namespace MeshVoxelization;

/// <summary>
/// Reads MagicaVoxel .vox data: the "VOX " header and version, then a MAIN chunk whose children hold the
/// models (SIZE then XYZI), the scene graph (nTRN, nGRP and nSHP nodes), layers (LAYR) and an optional
/// RGBA palette. Every chunk is 4 id bytes, the content size and the children size (little-endian int32),
/// the content, then the children; material, camera and other chunks are skipped. MagicaVoxel is z up,
/// so (x, y, z) in the file becomes (x, z, y) here: its front (y = 0) faces -z, toward a camera behind.
/// </summary>
public static class VoxFileReader
{
    private const int ChunkHeaderSize = 12;

    /// <summary>
    /// Parses <paramref name="data"/> into one model: every model of the scene's first frame in its place,
    /// merged. On failure <paramref name="error"/> says what is wrong and where.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, string name, out VoxelModel? model, out string error)
    {
        // Set first because the && skips TryMerge when parsing fails; the error text then comes
        // from TryReadScene.
        model = null;
        return TryReadScene(data, out var scene, out error) && scene!.TryMerge(name, 0, out model, out error);
    }

    /// <summary>Parses <paramref name="data"/> into its models and scene, from which a caller picks what it wants.</summary>
    public static bool TryReadScene(ReadOnlySpan<byte> data, out VoxScene? scene, out string error)
    {
        scene = null;
        // Four bytes of "VOX " and four of version; the version is not looked at, so files of any
        // version are parsed alike.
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

        // The header check above showed that content and children fit in the data, so these int
        // sums cannot overflow. With empty MAIN content the children start at byte 8 + 12 + 0 =
        // 20.
        int childrenStart = 8 + ChunkHeaderSize + contentSize;
        int childrenEnd = childrenStart + childrenSize;
        var models = new List<VoxScene.Model>();
        var nodes = new Dictionary<int, VoxScene.Node>();
        var hiddenLayers = new HashSet<int>();
        (int X, int Y, int Z)? size = null;
        int rgbaOffset = -1;

        // Each step moves at least the 12 header bytes, so the loop ends; leftover bytes too few
        // for a header are an error, not ignored.
        for (int at = childrenStart; at < childrenEnd;)
        {
            if (!TryReadChunkHeader(data, at, childrenEnd, out id, out contentSize, out childrenSize, out error)) return false;
            var content = data.Slice(at + ChunkHeaderSize, contentSize);
            switch (id)
            {
                case "SIZE":
                    // A longer chunk is accepted and its extra bytes are skipped.
                    if (contentSize < 12)
                    {
                        error = $"SIZE chunk at byte {at} holds {contentSize} bytes, expected 12";
                        return false;
                    }
                    int sizeX = ReadInt(content, 0), sizeY = ReadInt(content, 4), sizeZ = ReadInt(content, 8);
                    if (!VoxelModel.IsValidSize(sizeX) || !VoxelModel.IsValidSize(sizeY) || !VoxelModel.IsValidSize(sizeZ))
                    {
                        error = $"SIZE {sizeX} x {sizeY} x {sizeZ} at byte {at} is out of range (each side 1 to {VoxelModel.MaxSize})";
                        return false;
                    }
                    // Held for the next XYZI chunk; a second SIZE before it replaces this one.
                    size = (sizeX, sizeY, sizeZ);
                    break;
                case "XYZI":
                    if (size is not { } s)
                    {
                        error = $"XYZI chunk at byte {at} comes before any SIZE chunk";
                        return false;
                    }
                    if (!TryReadVoxels(content, at, s, models.Count, out var model, out error)) return false;
                    models.Add(model);
                    // A size serves one XYZI chunk only, so a further XYZI without its own SIZE is
                    // refused instead of reusing old dimensions.
                    size = null;
                    break;
                case "RGBA":
                    if (contentSize < VoxelModel.PaletteSize * 4)
                    {
                        error = $"RGBA chunk at byte {at} holds {contentSize} bytes, expected {VoxelModel.PaletteSize * 4}";
                        return false;
                    }
                    // Only the position is kept, counted from the start of the data, and the
                    // colours are read after the loop. If several RGBA chunks occur, the last one
                    // wins.
                    rgbaOffset = at + ChunkHeaderSize;
                    break;
                case "nTRN" or "nGRP" or "nSHP" or "LAYR":
                    if (!TryReadSceneChunk(id, content, nodes, hiddenLayers, out error))
                    {
                        // Wraps the inner message, which knows nothing of positions, with the
                        // chunk's id and byte offset.
                        error = $"{id} chunk at byte {at}: {error}";
                        return false;
                    }
                    break;
            }
            // Ids without a case arrive here too, which is how other chunks are skipped. Nested
            // children are stepped over unread.
            at += ChunkHeaderSize + contentSize + childrenSize;
        }

        if (models.Count == 0)
        {
            error = size is not null ? "it has a SIZE chunk but no XYZI chunk" : "it holds no model (no SIZE and XYZI chunks)";
            return false;
        }

        var palette = new Color[VoxelModel.PaletteSize];
        if (rgbaOffset >= 0)
        {
            // Palette entry i of the file is colour index i + 1; index 0 stays empty.
            for (int i = 0; i < VoxelModel.PaletteSize - 1; i++)
            {
                int p = rgbaOffset + i * 4;
                palette[i + 1] = Color.FromBytes(data[p], data[p + 1], data[p + 2], data[p + 3]);
            }
        }
        else
        {
            VoxDefaultPalette.CopyTo(palette);
        }

        var result = new VoxScene(models, palette, nodes, hiddenLayers);
        // Runs after the loop because the checks need the complete scene: a node can name a child
        // whose chunk comes later. An empty text means the scene is accepted.
        error = result.Validate();
        if (error.Length > 0) return false;
        scene = result;
        return true;
    }

    /// <summary>
    /// Reads a voxel count and then four bytes per voxel: x, y, z and colour index. Sizes and cells
    /// keep the file's axis order; no axes are swapped here. The index serves only to name the
    /// model in an error.
    /// </summary>
    private static bool TryReadVoxels(ReadOnlySpan<byte> content, int at, (int X, int Y, int Z) size, int index,
        out VoxScene.Model model, out string error)
    {
        model = null!;
        if (content.Length < 4)
        {
            error = $"XYZI chunk at byte {at} holds {content.Length} bytes, too few for its voxel count";
            return false;
        }
        int count = ReadInt(content, 0);
        // Checked before the list reserves room for count entries. The product is taken as long
        // because 1,073,741,824 * 4 wraps to 0 in an int and would pass.
        if (count < 0 || (long)count * 4 > content.Length - 4)
        {
            error = $"XYZI chunk at byte {at} declares {count} voxels but has room for {(content.Length - 4) / 4}";
            return false;
        }
        var voxels = new List<(byte, byte, byte, byte)>(count);
        for (int i = 0; i < count; i++)
        {
            int p = 4 + i * 4;
            byte x = content[p], y = content[p + 1], z = content[p + 2], colorIndex = content[p + 3];
            // Bytes cannot be negative, so the upper limit is enough; in a model 10 wide, x may be
            // 0 to 9.
            if (x >= size.X || y >= size.Y || z >= size.Z)
            {
                string which = index == 0 ? "" : $" of model {index}";
                error = $"voxel {i}{which} at ({x}, {y}, {z}) lies outside the model size {size.X} x {size.Y} x {size.Z}";
                return false;
            }
            // Index 0 is "empty" in the format; writers should not emit it, and such a cell is skipped.
            if (colorIndex != 0) voxels.Add((x, y, z, colorIndex));
        }
        model = new VoxScene.Model(size.X, size.Y, size.Z, voxels.ToArray());
        error = "";
        return true;
    }

    /// <summary>One node of the scene graph, or a layer's visibility.</summary>
    private static bool TryReadSceneChunk(string id, ReadOnlySpan<byte> content, Dictionary<int, VoxScene.Node> nodes,
        HashSet<int> hiddenLayers, out string error)
    {
        // All four chunk kinds begin with an id and a dictionary, so these are read before the
        // kinds part ways. The order of reads below is the file layout and must not change.
        var r = new Cursor(content);
        int nodeId = r.Int();
        var attributes = r.Dictionary();
        if (id == "LAYR")
        {
            // Tests Failed first so that a cut-off chunk hides nothing.
            if (!r.Failed && attributes.GetValueOrDefault("_hidden") == "1") hiddenLayers.Add(nodeId);
            return r.Finish(out error);
        }
        VoxScene.Node? node = null;
        switch (id)
        {
            case "nTRN":
                int child = r.Int();
                r.Int(); // reserved
                int layer = r.Int();
                int frameCount = r.Count(minimum: 1);
                // Count has already limited the frames to what the chunk can hold, so a corrupt
                // number cannot cause a huge allocation.
                var keys = new VoxScene.Key[r.Failed ? 0 : frameCount];
                for (int f = 0; f < keys.Length && !r.Failed; f++)
                {
                    var frame = r.Dictionary();
                    if (!TryTransform(frame, out keys[f], out error)) return false;
                }
                node = new VoxScene.TransformNode(attributes.GetValueOrDefault("_name", ""), attributes.GetValueOrDefault("_hidden") == "1",
                    child, layer, keys);
                break;
            case "nGRP":
                var children = new int[r.Count(minimum: 0)];
                for (int i = 0; i < children.Length && !r.Failed; i++) children[i] = r.Int();
                node = new VoxScene.GroupNode(children);
                break;
            case "nSHP":
                var shown = new (int, int)[r.Count(minimum: 1)];
                for (int i = 0; i < shown.Length && !r.Failed; i++)
                {
                    int modelId = r.Int();
                    shown[i] = (modelId, FrameOf(r.Dictionary()));
                }
                node = new VoxScene.ShapeNode(shown);
                break;
        }
        // Comes before the node is stored: after a failed read the node may be filled with zeros
        // and empty texts, and it must not reach the graph.
        if (!r.Finish(out error)) return false;
        if (!nodes.TryAdd(nodeId, node!))
        {
            error = $"node {nodeId} is defined twice";
            return false;
        }
        return true;
    }

    /// <summary>One frame of a transform node: "_t" is "x y z", "_r" the packed rotation, "_f" the frame it starts at.</summary>
    private static bool TryTransform(Dictionary<string, string> frame, out VoxScene.Key key, out string error)
    {
        key = default;
        // A frame without "_t" does not move its child.
        var t = new VoxelCoord(0, 0, 0);
        if (frame.TryGetValue("_t", out var text))
        {
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The limit of 1,048,576 applies to the three distances added together, so "600000
            // -500000 0" is refused at 1,100,000. The long casts matter: Math.Abs throws on the
            // lowest int, and the sum could overflow.
            if (parts.Length != 3 || !int.TryParse(parts[0], out int x) || !int.TryParse(parts[1], out int y) || !int.TryParse(parts[2], out int z)
                || Math.Abs((long)x) + Math.Abs((long)y) + Math.Abs((long)z) > 1 << 20)
            {
                error = $"translation \"_t\" = \"{text}\" is not three whole numbers of voxels";
                return false;
            }
            t = new VoxelCoord(x, y, z);
        }
        int packed = 4; // identity: row 0 in column 0, row 1 in column 1
        // Without "_r" the && stops before TryParse, which would overwrite packed, so the identity
        // value 4 stays.
        if (frame.TryGetValue("_r", out var rotation) && (!int.TryParse(rotation, out packed) || packed is < 0 or > 127))
        {
            error = $"rotation \"_r\" = \"{rotation}\" is not a rotation byte";
            return false;
        }
        // Being within 0 to 127 is not enough; this call has the last word on whether the value is
        // a rotation.
        if (!VoxTransform.TryFromRotation(packed, t, out var transform))
        {
            error = $"rotation \"_r\" = {packed} names no rotation";
            return false;
        }
        key = new VoxScene.Key(FrameOf(frame), transform);
        error = "";
        return true;
    }

    /// <summary>
    /// A missing, unreadable or negative frame number counts as frame 0, never as an error.
    /// </summary>
    private static int FrameOf(Dictionary<string, string> attributes) =>
        attributes.TryGetValue("_f", out var f) && int.TryParse(f, out int frame) && frame >= 0 ? frame : 0;

    /// <summary>Reads the scene chunks' little-endian ints and strings; after a read past the end it only reports failure.</summary>
    private ref struct Cursor(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        /// <summary>
        /// Once true it stays true, so a caller may read several fields in a row and check once at
        /// the end.
        /// </summary>
        public bool Failed { get; private set; }

        public int Int()
        {
            if (Failed || _at + 4 > _data.Length)
            {
                Failed = true;
                return 0;
            }
            _at += 4;
            return ReadInt(_data, _at - 4);
        }

        /// <summary>A count of entries that follow, each at least 4 bytes, so a corrupt count cannot ask for more than the chunk holds.</summary>
        public int Count(int minimum)
        {
            int n = Int();
            // With 20 bytes left, a count of 5 passes and 6 fails, since 6 * 4 = 24.
            if (n < minimum || (long)n * 4 > _data.Length - _at) Failed = true;
            return Failed ? 0 : n;
        }

        public Dictionary<string, string> Dictionary()
        {
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            int n = Count(minimum: 0);
            // A pair takes at least 8 bytes, for its two lengths, while Count allowed for only 4
            // per entry, so the data can still run out here and Failed must be tested on each
            // turn.
            for (int i = 0; i < n && !Failed; i++)
            {
                string key = String(), value = String();
                // A repeated key keeps its last value.
                result[key] = value;
            }
            return result;
        }

        private string String()
        {
            int length = Int();
            // Compares with the bytes left rather than adding length to _at, since a huge length
            // would overflow that sum. Zero is allowed and gives an empty string.
            if (Failed || length < 0 || length > _data.Length - _at)
            {
                Failed = true;
                return "";
            }
            _at += length;
            return Encoding.UTF8.GetString(_data.Slice(_at - length, length));
        }

        /// <summary>
        /// Unread bytes after the last field are not an error.
        /// </summary>
        public readonly bool Finish(out string error)
        {
            error = Failed ? "its content is cut short or holds a count beyond its size" : "";
            return !Failed;
        }
    }

    /// <summary>
    /// Reads the header at a position and accepts it only if the chunk ends by the given end, that
    /// of its parent. Callers rely on this to slice the content and step onward without further
    /// checks.
    /// </summary>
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
        // Each size is tested for its sign because 100 and -100 would cancel out in the sum. The
        // sum is a long because two sizes of 2,000,000,000 would wrap to a negative int and seem
        // to fit.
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
        // Unprintable bytes become '?', which keeps error texts readable; no known id contains
        // that sign, so such a chunk is never mistaken for one.
        for (int i = 0; i < 4; i++) chars[i] = bytes[i] is >= 32 and < 127 ? (char)bytes[i] : '?';
        return new string(chars);
    }

    /// <summary>
    /// Slice throws when fewer than four bytes remain, so callers check the length first.
    /// </summary>
    private static int ReadInt(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at, 4));
}
