using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value preference store: string values in memory, written to a JSON file only when asked
/// (<see cref="Save"/>). The write is atomic: a temporary file in the same folder, flushed, then renamed
/// over the old one, so a crash mid-write leaves the previous content or the new one, never a torn file.
/// A file that does not parse is set aside (renamed with a ".corrupt" suffix) and the store starts empty;
/// a folder that cannot be written is reported and the store goes on in memory.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string? FilePath { get; }

    /// <summary>False after a save failed; the values are still kept in memory.</summary>
    public bool LastSaveSucceeded { get; private set; } = true;

    /// <summary>An in-memory store that never touches the disk.</summary>
    public PreferenceStore() { }

    public PreferenceStore(string dataFolder)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        Load();
    }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value) => _values[key] = value ?? "";

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public IReadOnlyDictionary<string, string> Values => _values;

    public void Save()
    {
        if (FilePath is null) return;
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var json = JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true });
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(json);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            if (!LastSaveSucceeded) Log.Info($"[PreferenceStore] saved {FilePath} again");
            LastSaveSucceeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run of failures: the game saves often, and the same line each time would bury the log.
            if (LastSaveSucceeded) Log.Error($"[PreferenceStore] could not save {FilePath}: {e.Message}; keeping preferences in memory");
            LastSaveSucceeded = false;
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PreferenceStore] could not read {FilePath}: {e.Message}; starting with empty preferences");
            return;
        }
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            if (values is null) throw new JsonException("the file holds null");
            foreach (var kv in values) _values[kv.Key] = kv.Value ?? "";
        }
        catch (JsonException e)
        {
            string aside = FilePath + ".corrupt";
            try { File.Copy(FilePath, aside, overwrite: true); }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException) { aside = "(could not be copied)"; }
            Log.Error($"[PreferenceStore] {FilePath} is not a valid preference file ({e.Message}); kept as {aside}, starting with empty preferences");
        }
    }
}
