using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value preference store: string values in memory, written to a JSON file only when asked
/// (<see cref="Save"/>), atomically (<see cref="StoredFile.WriteAtomically"/>). Nothing stored is replaced
/// unread: a file that does not parse is copied aside (".corrupt", then ".corrupt.1" ...) before the store
/// starts empty; a value that is not a text costs only its key, after the same copy; a file that cannot be
/// read or copied, or a data folder another running program owns (<see cref="DataFolderLock"/>), turns
/// saving off for the run and the values live in memory. A folder that cannot be written is reported and
/// the store goes on in memory. Disposing the store lets another program own the folder again.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>Suffix of the copy a file that cannot be used is kept as.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Suffix of the key a value is kept under by <see cref="KeepAside"/>.</summary>
    public const string AsideSuffix = ".unreadable";

    // Indented, and quotes written as \" rather than \u0022, for a person who opens the file.
    private static readonly JsonSerializerOptions FileOptions = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string? FilePath { get; }

    /// <summary>False after a save failed; the values are still kept in memory.</summary>
    public bool LastSaveSucceeded { get; private set; } = true;

    /// <summary>Why this run does not save (the stored file would be lost, or another program owns the folder); null while it saves.</summary>
    public string? SavingOffReason { get; private set; }

    /// <summary>An in-memory store that never touches the disk.</summary>
    public PreferenceStore() { }

    public PreferenceStore(string dataFolder)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        // Owned first, so that no other program's save can land between the read and our first write.
        if (TakeFolder()) Load();
        else LoadForReadingOnly();
    }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value) => _values[key] = value ?? "";

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public IReadOnlyDictionary<string, string> Values => _values;

    /// <summary>
    /// Copies the value under <paramref name="key"/> to a free key beside it (key + ".unreadable", then
    /// ".unreadable.1" ...; a key already holding the same text is reused), so that a new value can be stored
    /// under <paramref name="key"/> without losing the old one; the key the value went to.
    /// </summary>
    public string KeepAside(string key)
    {
        string text = GetString(key);
        string aside = key + AsideSuffix;
        for (int n = 1; HasKey(aside) && GetString(aside) != text; n++) aside = key + AsideSuffix + "." + n;
        SetString(aside, text);
        return aside;
    }

    public void Save()
    {
        if (FilePath is null || SavingOffReason is not null || !TakeFolder()) return;
        try
        {
            StoredFile.CreateFolder(Path.GetDirectoryName(FilePath)!);
            StoredFile.WriteAtomically(FilePath, JsonSerializer.Serialize(_values, FileOptions));
            if (!LastSaveSucceeded) Log.Info($"[PreferenceStore] saved {FilePath} again");
            LastSaveSucceeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run of failures: the game saves often, and the same line each time would bury the log.
            if (LastSaveSucceeded) Log.Error($"[PreferenceStore] could not save {FilePath}: {e.Message}; keeping preferences in memory");
            LastSaveSucceeded = false;
        }
    }

    /// <summary>False (and saving off, with a warning) when another running program owns the folder.</summary>
    private bool TakeFolder()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        if (DataFolderLock.TryOwn(folder) != DataFolderLock.Ownership.InUse) return true;
        TurnSavingOff(LogLevel.Warning, $"[PreferenceStore] {folder} is in use by another running program; playing on without saving");
        return false;
    }

    /// <summary>Releases the data folder (shared by every store of this process in it) for another program.</summary>
    public void Dispose()
    {
        if (FilePath is not null) DataFolderLock.Release(Path.GetDirectoryName(FilePath)!);
    }

    private void Load()
    {
        if (!TryRead(out var text)) return;
        var problem = Parse(text, out var badKeys);
        if (problem is null && badKeys.Count == 0) return;
        string aside;
        try
        {
            aside = StoredFile.KeepCopy(FilePath!, CorruptSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TurnSavingOff(LogLevel.Error, $"[PreferenceStore] {FilePath} {Problem(problem, badKeys)} and no copy of it can be kept ({e.Message}); " +
                                          "leaving it as it is and keeping preferences in memory only");
            return;
        }
        Log.Error(problem is not null
            ? $"[PreferenceStore] {FilePath} is not a valid preference file ({problem}); kept as {aside}, starting with empty preferences"
            : $"[PreferenceStore] {FilePath} {Problem(null, badKeys)}: dropped them, kept the file as it was as {aside}");
    }

    /// <summary>The values of a file another program owns: read for this run, nothing copied or written.</summary>
    private void LoadForReadingOnly()
    {
        if (!TryRead(out var text)) return;
        var problem = Parse(text, out var badKeys);
        if (problem is not null || badKeys.Count > 0) Log.Warning($"[PreferenceStore] {FilePath} {Problem(problem, badKeys)}; left to the program that owns it");
    }

    private bool TryRead(out string text)
    {
        text = "";
        if (!File.Exists(FilePath)) return false;
        try
        {
            text = File.ReadAllText(FilePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TurnSavingOff(LogLevel.Warning, $"[PreferenceStore] could not read {FilePath}: {e.Message}; leaving it as it is and keeping preferences in memory only");
            return false;
        }
    }

    /// <summary>Takes the text values of <paramref name="text"/>; why the file as a whole is not a preference file, or null.</summary>
    private string? Parse(string text, out List<string> badKeys)
    {
        badKeys = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return $"it holds {Kind(document.RootElement.ValueKind)} instead of an object of texts";
            foreach (var member in document.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String when ValidText(member.Value, out var value): _values[member.Name] = value; break;
                    case JsonValueKind.String: badKeys.Add($"\"{member.Name}\" (a text that is not valid Unicode)"); break;
                    case JsonValueKind.Null: _values[member.Name] = ""; break;
                    default: badKeys.Add($"\"{member.Name}\" ({Kind(member.Value.ValueKind)})"); break;
                }
            }
            return null;
        }
        // A key that is not valid Unicode (half of a surrogate pair) cannot be taken apart from the file.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            _values.Clear();
            badKeys.Clear();
            return e.Message;
        }
    }

    /// <summary>The text, unless it holds half of a surrogate pair (it could not be written back).</summary>
    private static bool ValidText(JsonElement element, out string value)
    {
        try
        {
            value = element.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            value = "";
            return false;
        }
    }

    private static string Problem(string? problem, List<string> badKeys) => problem is not null
        ? $"is not a valid preference file ({problem})"
        : "holds values that are not texts under " + string.Join(", ", badKeys.Take(5)) + (badKeys.Count > 5 ? $" and {badKeys.Count - 5} more keys" : "");

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "a text",
    };

    private void TurnSavingOff(LogLevel level, string line)
    {
        SavingOffReason = line;
        if (level == LogLevel.Warning) Log.Warning(line);
        else Log.Error(line);
    }
}
