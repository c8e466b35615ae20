namespace Engine;

/// <summary>The process's preference store. Until <see cref="Use"/> is called it is in memory only.</summary>
public static class Prefs
{
    public static PreferenceStore Store { get; private set; } = new();

    public static void Use(PreferenceStore store) => Store = store;

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
    public static string KeepAside(string key) => Store.KeepAside(key);
}
