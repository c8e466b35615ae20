namespace App;

/// <summary>
/// Checks of the paths a command line names, by looking only (nothing is created): a folder to write into
/// must not be a file or lie under one; a file to write must not be a folder or lie under a file.
/// Each gives the problem in words, or null. Whether the disk then takes the write is seen when it is made.
/// </summary>
public static class PathCheck
{
    public static string? FolderToWrite(string what, string path)
    {
        string full = Path.GetFullPath(path);
        if (File.Exists(full)) return $"{what} {full} is a file, not a folder";
        return UnderAFile(what, full);
    }

    public static string? FileToWrite(string what, string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"{what} {full} is a folder, not a file";
        return UnderAFile(what, full);
    }

    public static string? FileToRead(string what, string path)
    {
        string full = Path.GetFullPath(path);
        return File.Exists(full) ? null : $"{what} not found: {full}";
    }

    private static string? UnderAFile(string what, string full)
    {
        for (var parent = Path.GetDirectoryName(full); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            if (Directory.Exists(parent)) return null;
            if (File.Exists(parent)) return $"{what} {full} lies under {parent}, which is a file";
        }
        return null;
    }
}
