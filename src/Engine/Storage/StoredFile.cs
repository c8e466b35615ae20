namespace Engine;

/// <summary>
/// How the program writes what it keeps on disk: folders and files readable by their owner only, whole
/// files replaced atomically, and a copy of a file kept under a name of its own before anything replaces it.
/// </summary>
public static class StoredFile
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OwnerOnlyFolder = OwnerOnly | UnixFileMode.UserExecute;

    /// <summary>Makes <paramref name="folder"/> (and its missing parents) readable by its owner only; a folder already there is left as it is.</summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, OwnerOnlyFolder);
    }

    /// <summary>Opens a file to write; a file it creates is readable by its owner only. A <paramref name="bufferSize"/> of 0 writes straight through.</summary>
    public static FileStream Open(string path, FileMode mode, FileShare share = FileShare.Read, int bufferSize = 4096)
    {
        var options = new FileStreamOptions
        {
            Mode = mode, Access = mode == FileMode.Append ? FileAccess.Write : FileAccess.ReadWrite, Share = share, BufferSize = bufferSize,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="text"/>: a temporary file beside it, flushed to
    /// disk, then renamed over it, so a crash leaves the old content or the new, never a torn file.
    /// </summary>
    public static void WriteAtomically(string path, string text)
    {
        string temporary = path + ".tmp";
        try
        {
            // Made afresh, so that it takes the owner-only mode even where a killed run left one behind.
            File.Delete(temporary);
            using (var stream = Open(temporary, FileMode.CreateNew, FileShare.None))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temporary); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Copies <paramref name="path"/> to the first free name of <paramref name="path"/> + <paramref name="suffix"/>,
    /// then + ".1", ".2" and so on, so that no earlier copy is ever replaced; the copy's path. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when no copy can be made.
    /// </summary>
    public static string KeepCopy(string path, string suffix)
    {
        byte[] content = File.ReadAllBytes(path);
        for (int n = 0; n < 10_000; n++)
        {
            string copy = path + suffix + (n == 0 ? "" : "." + n);
            if (File.Exists(copy)) continue;
            try
            {
                using var stream = Open(copy, FileMode.CreateNew, FileShare.None);
                stream.Write(content);
                stream.Flush(flushToDisk: true);
                return copy;
            }
            // Taken between the look and the write (another program keeping a copy too): try the next name.
            catch (IOException) when (File.Exists(copy)) { }
        }
        throw new IOException($"every name for a copy of {path} is taken");
    }
}
