namespace Engine;

/// <summary>
/// One running program owns a data folder at a time: it holds an exclusive lock on a file in the folder,
/// which the operating system releases when the process ends, however it ends. Once taken, the lock is
/// held until <see cref="Release"/> or the end of the process, and every store of the process in that
/// folder shares it.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = "data.lock";

    public enum Ownership
    {
        /// <summary>This process owns the folder.</summary>
        Owned,

        /// <summary>Another running process owns it.</summary>
        InUse,

        /// <summary>The lock file cannot be made (the folder cannot be created or written); nobody can own the folder now.</summary>
        Unavailable,
    }

    // The error a second exclusive open of a locked file reports (EWOULDBLOCK).
    private static readonly int WouldBlock = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11;

    private static readonly Dictionary<string, FileStream> Held = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static Ownership TryOwn(string folder)
    {
        string full = Path.GetFullPath(folder);
        lock (Gate)
        {
            if (Held.ContainsKey(full)) return Ownership.Owned;
            try
            {
                StoredFile.CreateFolder(full);
                // FileShare.None is an exclusive advisory lock (flock) on Unix: a second process's open fails at once.
                Held[full] = StoredFile.Open(Path.Combine(full, FileName), FileMode.OpenOrCreate, FileShare.None);
                return Ownership.Owned;
            }
            catch (IOException e) when (e.HResult == WouldBlock || (OperatingSystem.IsWindows() && e.HResult == unchecked((int)0x80070020)))
            {
                return Ownership.InUse;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Ownership.Unavailable;
            }
        }
    }

    /// <summary>Lets another program own <paramref name="folder"/> again (nothing happens when this process does not own it).</summary>
    public static void Release(string folder)
    {
        string full = Path.GetFullPath(folder);
        lock (Gate)
        {
            if (!Held.Remove(full, out var stream)) return;
            stream.Dispose();
        }
    }
}
