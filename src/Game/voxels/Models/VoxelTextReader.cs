/*
 * Turns drawn text into a VoxelModel in one pass over the lines, where the first word picks the
 * action and anything that is not a keyword is taken as a row of cells. The size line must come
 * before the first slice, and a colour before the first row that uses its key. Cells gather in a
 * local model that is handed out only once the last slice has proved complete. The first problem
 * ends the read with a message, usually naming the line.
 */
using Engine;

namespace MeshVoxelization;

/// <summary>
/// Reads the plain text voxel format (.vxt), drawn as front views:
/// <code>
/// # a comment
/// size 4 3 2          width (x), height (y), depth (z)
/// color r #C0392B     a one-character colour key
/// slice               one per z, front (z = 0) first
/// rrrr                one row per y, top row first, one key or '.' (empty) per x
/// r..r
/// rrrr
/// slice
/// ...
/// </code>
/// </summary>
public static class VoxelTextReader
{
    public const char Empty = '.';

    public static bool TryRead(string text, string name, out VoxelModel? model, out string error)
    {
        // Set before any parsing, so each failing return below leaves the caller with null and not
        // a half-filled model.
        model = null;
        var keys = new Dictionary<char, byte>();
        var colors = new List<Color>();
        VoxelModel? result = null;
        // The slice is -1 until the first slice line and then equals z; row counts the rows read
        // so far in that slice.
        int slice = -1, row = 0;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // Only the end is trimmed, which also copes with CRLF files; leading spaces stay and
            // count as cells in a row.
            string line = lines[n].TrimEnd('\r', ' ', '\t');
            string where = $"line {n + 1}";
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // A line of other white space (a form feed, a no-break space) is blank too.
            if (words.Length == 0) continue;
            switch (words[0])
            {
                case "size":
                    if (result is not null) return Fail(out error, $"{where}: a second size line");
                    if (words.Length != 4 || !int.TryParse(words[1], out int sx) || !int.TryParse(words[2], out int sy) ||
                        !int.TryParse(words[3], out int sz))
                        return Fail(out error, $"{where}: expected \"size <width> <height> <depth>\"");
                    if (!VoxelModel.IsValidSize(sx) || !VoxelModel.IsValidSize(sy) || !VoxelModel.IsValidSize(sz))
                        return Fail(out error, $"{where}: size {sx} x {sy} x {sz} is out of range (each side 1 to {VoxelModel.MaxSize})");
                    result = new VoxelModel(name, sx, sy, sz);
                    break;
                case "color":
                    if (words.Length != 3 || words[1].Length != 1 || words[1][0] == Empty)
                        return Fail(out error, $"{where}: expected \"color <one character other than '.'> #RRGGBB\"");
                    if (keys.ContainsKey(words[1][0])) return Fail(out error, $"{where}: colour key '{words[1]}' is defined twice");
                    // Indices 1 to 255 are available, so the 256th colour is refused and the cast
                    // to byte below cannot wrap.
                    if (colors.Count == VoxelModel.PaletteSize - 1) return Fail(out error, $"{where}: more than 255 colours");
                    if (!TryParseColor(words[2], out var color)) return Fail(out error, $"{where}: \"{words[2]}\" is not a #RRGGBB colour");
                    colors.Add(color);
                    // The count is taken after the add, so the first colour gets index 1 and 0
                    // stays free for empty.
                    keys[words[1][0]] = (byte)colors.Count;
                    break;
                case "slice":
                    if (result is null) return Fail(out error, $"{where}: slice before the size line");
                    // A slice's row count is checked when the next one opens; the last slice has
                    // no successor and is checked after the loop.
                    if (slice >= 0 && row != result.SizeY)
                        return Fail(out error, $"{where}: slice {slice} has {row} rows, expected {result.SizeY}");
                    slice++;
                    row = 0;
                    if (slice >= result.SizeZ) return Fail(out error, $"{where}: more than {result.SizeZ} slices");
                    break;
                default:
                    if (result is null || slice < 0) return Fail(out error, $"{where}: \"{words[0]}\" is not a size, color or slice line");
                    if (row >= result.SizeY) return Fail(out error, $"{where}: slice {slice} has more than {result.SizeY} rows");
                    if (line.Length != result.SizeX)
                        return Fail(out error, $"{where}: the row has {line.Length} cells, expected {result.SizeX}");
                    for (int x = 0; x < line.Length; x++)
                    {
                        if (line[x] == Empty) continue;
                        if (!keys.TryGetValue(line[x], out byte index))
                            return Fail(out error, $"{where}: '{line[x]}' is not a defined colour key");
                        // Rows run downwards while y runs up: with a height of 3, row 0 lands at y
                        // = 2 and row 2 at y = 0. The checks above already keep x, row and slice
                        // inside the box.
                        result.Voxels.Add(new ColoredVoxel(new VoxelCoord(x, result.SizeY - 1 - row, slice), index));
                    }
                    row++;
                    break;
            }
        }
        if (result is null) return Fail(out error, "it has no size line");
        // With no slice line at all, slice + 1 is 0, which fails here because a side is at least
        // 1.
        if (slice + 1 != result.SizeZ || row != result.SizeY)
            return Fail(out error, $"it ends after {slice + 1} slices and {row} rows of the last, expected {result.SizeZ} slices of {result.SizeY} rows");
        // Copied last because color lines may precede the size line, when there is no model to
        // hold them.
        for (int i = 0; i < colors.Count; i++) result.Palette[i + 1] = colors[i];
        model = result;
        error = "";
        return true;
    }

    private static bool TryParseColor(string word, out Color color)
    {
        color = default;
        if (word.Length != 7 || word[0] != '#') return false;
        for (int i = 1; i < 7; i++)
            if (!Uri.IsHexDigit(word[i])) return false;
        color = Color.FromHex(word);
        return true;
    }

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
