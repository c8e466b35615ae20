using Engine;

/// <summary>
/// Comma splitting without quoting, escaping or trimming: a comma always splits, empty fields stay, and a
/// carriage return before a line feed stays on the last field.
/// </summary>
public static class CSVReader
{
    /// <summary>The file's lines, each split at every comma; an unreadable file gives no rows and an error line.</summary>
    public static string[][] ReadCsv(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[CSVReader.ReadCsv] cannot read file - path: {path}, reason: {e.Message}");
            return Array.Empty<string[]>();
        }
        return SplitFields(lines);
    }

    /// <summary>The text split at every line feed, each piece at every comma.</summary>
    public static string[][] ParseCsvText(string content) => SplitFields(content.Split('\n'));

    private static string[][] SplitFields(string[] lines)
    {
        var rows = new string[lines.Length][];
        for (int i = 0; i < lines.Length; i++) rows[i] = lines[i].Split(',');
        return rows;
    }
}
