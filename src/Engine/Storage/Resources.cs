namespace Engine;

/// <summary>
/// Templates and assets by resource path ("Levels/Level1", "DestructibleVoxelMeshes/Wall"). Content code
/// registers a factory per path; the object is built on its first load and kept.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object?>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> Loaded = new(StringComparer.Ordinal);

    // Paths whose loader came back empty: asked again (every level load), they stay empty without another line.
    private static readonly HashSet<string> Failed = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static void Register(string path, Func<object?> factory)
    {
        lock (Gate)
        {
            Factories[path] = factory;
            Loaded.Remove(path);
            Failed.Remove(path);
        }
    }

    public static void Register(string path, object value)
    {
        lock (Gate)
        {
            Factories[path] = () => value;
            Loaded[path] = value;
            Failed.Remove(path);
        }
    }

    public static bool Exists(string path)
    {
        lock (Gate) return Factories.ContainsKey(path);
    }

    /// <summary>The object at <paramref name="path"/> when it exists and is a T; otherwise null (a warning says why).</summary>
    public static T? Load<T>(string path) where T : class
    {
        object? value;
        lock (Gate)
        {
            if (!Loaded.TryGetValue(path, out value))
            {
                if (!Factories.TryGetValue(path, out var factory))
                {
                    Log.Warning("[Resources.Load] not found: " + path);
                    return null;
                }
                if (Failed.Contains(path)) return null;
                value = factory();
                if (value is null)
                {
                    // A loader that failed has said why, once; registering the path again or unloading all tries again.
                    Log.Warning("[Resources.Load] nothing loaded from " + path);
                    Failed.Add(path);
                    return null;
                }
                Loaded[path] = value;
            }
        }
        if (value is T t) return t;
        Log.Warning($"[Resources.Load] {path} is a {value.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    public static IReadOnlyCollection<string> Paths
    {
        get { lock (Gate) return Factories.Keys.ToArray(); }
    }

    /// <summary>Forgets what has been built, so the next load builds afresh (registrations stay).</summary>
    public static void UnloadAll()
    {
        lock (Gate)
        {
            Loaded.Clear();
            Failed.Clear();
        }
    }
}
