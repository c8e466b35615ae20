namespace Engine;

/// <summary>Whether a screenshot can be written to a path, found out by writing it (raylib's own export only says yes or no).</summary>
public static class ScreenshotFile
{
    /// <summary>Makes the file's folder and opens the file for writing; why that failed, or null. A file made only to try is removed again.</summary>
    public static string? Problem(string path)
    {
        bool existed = File.Exists(path);
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
