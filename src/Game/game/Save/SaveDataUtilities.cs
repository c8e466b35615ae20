using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Engine;

namespace Game;

/// <summary>Loads, saves and deletes the progress record under a key of the preference store.</summary>
public static class SaveDataUtilities
{
    /// <summary>
    /// Reads the record under <paramref name="saveDataKey"/>. No text (or an empty one) yields none. A text
    /// that is not a record also yields none, after it has been copied to a free key beside the original,
    /// so that storing a fresh record over it loses nothing.
    /// </summary>
    public static bool TryLoad(string saveDataKey, [NotNullWhen(true)] out SaveDataModel? data)
    {
        data = null;
        string text = Prefs.GetString(saveDataKey, "");
        if (text.Length == 0) return false;
        string problem;
        try
        {
            data = JsonRecord.FromJson<SaveDataModel>(text);
            if (data is not null) return true;
            problem = "the text is null";
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        string keptKey = Prefs.KeepAside(saveDataKey);
        string where = Prefs.Store.FilePath ?? "the in-memory preference store";
        Log.Error($"[SaveDataUtilities.TryLoad] the text under {saveDataKey} in {where} is not a valid record ({problem}); " +
                  $"kept it under {keptKey} and going on with a new record");
        return false;
    }

    public static void Save(string saveDataKey, SaveDataModel content)
    {
        Prefs.SetString(saveDataKey, JsonRecord.ToJson(content));
        Prefs.Save();
    }

    public static void Delete(string saveDataKey) => Prefs.DeleteKey(saveDataKey);
}
