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
                Log.Warning($"[AttributionClient] {path} does not hold a device identifier (32 hexadecimal digits); a new one is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[AttributionClient] could not read {path}: {e.Message}; a new device identifier is made");
        }

        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        isNew = true;
        try
        {
            Directory.CreateDirectory(DataFolder.Path);
            File.WriteAllText(path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[AttributionClient] could not write {path}: {e.Message}; the device identifier lasts for this run only");
        }
        return id;
    }

    private static bool IsValid(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);
}
