namespace App;

/// <summary>The scenes the program can start in, by command-line name.</summary>
public static class SceneCatalog
{
    public const string DefaultScene = "runner";

    private static readonly Dictionary<string, (string Description, Action Build)> Scenes = new(StringComparer.Ordinal)
    {
        ["runner"] = ("the game: levels of the numbered-ball runner", SandboxScene.Build),
    };

    public static IEnumerable<string> Names => Scenes.Keys;

    public static string Describe() => string.Join(", ", Scenes.Keys);

    public static bool TryGet(string name, out Action build)
    {
        if (Scenes.TryGetValue(name, out var entry))
        {
            build = entry.Build;
            return true;
        }
        build = () => { };
        return false;
    }
}
