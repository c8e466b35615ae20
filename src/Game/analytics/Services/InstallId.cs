using System.Security.Cryptography;
using Engine;

namespace Brindle.DadedOdizaz.Services;

/// <summary>This install's random device identifier, kept in the data folder: 32 lowercase hexadecimal digits.</summary>
internal static class InstallId
{
    public const string FileName = "attribution-install-id.txt";

    public static string Path => System.IO.Path.Combine(DataFolder.Path, FileName);

    /// <summary>The kept identifier, or a new one (then <paramref name="isNew"/> is true) when none is kept or the file is damaged.</summary>
    public static string LoadOrCreate(out bool isNew)
    {
        string path = Path;
        bool writable = DataFolderLock.TryOwn(DataFolder.Path) != DataFolderLock.Ownership.InUse;
        try
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                if (IsValid(text))
                {
                    isNew = false;
                    return text;
                }
                string kept = writable ? StoredFile.KeepCopy(path, ".corrupt") : "left as it is";
                Log.Warning($"[AttributionClient] {path} does not hold a device identifier (32 hexadecimal digits); a new one is made (the file kept as {kept})");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Never written over unread: the identifier made now lasts for this run only.
            Log.Warning($"[AttributionClient] could not read or keep {path}: {e.Message}; a new device identifier is made for this run only");
            writable = false;
        }

        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        isNew = true;
        if (!writable) return id;
        try
        {
            StoredFile.CreateFolder(DataFolder.Path);
            StoredFile.WriteAtomically(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[AttributionClient] could not write {path}: {e.Message}; the device identifier lasts for this run only");
        }
        return id;
    }

    private static bool IsValid(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);
}
