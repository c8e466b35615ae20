using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// Loads the level files (content/levels: "levels.json" names the levels in playing order, each level is
/// "&lt;name&gt;.json"), builds their templates and registers each as "Levels/" + name and the list as
/// <see cref="LevelListPath"/>, with the crowds and enemies of the given <see cref="LevelPlacements"/>. A file
/// that cannot be read or is not a valid level is left out with an error line naming it and the problem; the
/// other levels still play.
/// </summary>
public static class RunnerContent
{
    public const string LevelListPath = "Game/LevelList";
    public const string ListFileName = "levels.json";

    private sealed class ListFile
    {
        public List<string> Levels { get; set; } = new();
    }

    private static readonly JsonSerializerOptions ListOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
    };

    public static string LevelsFolder => ContentFolder.Resolve("levels");

    /// <summary>The materials, meshes and gate presets every level template shares.</summary>
    public static RunnerLook Look => s_look ??= new RunnerLook();

    private static RunnerLook? s_look;

    /// <summary>The shipped levels with their crowds and enemies, as the game plays them.</summary>
    public static LevelListScriptableObject Register() => Register(LevelsFolder, LevelPlacements.Shipped);

    public static LevelListScriptableObject Register(string levelsFolder, LevelPlacements placements)
    {
        var levels = new List<(string Name, LevelFile File)>();
        foreach (var name in LevelNames(levelsFolder))
        {
            if (!IsFileName(name))
            {
                Log.Error($"[RunnerContent] level list {Path.Combine(levelsFolder, ListFileName)} names {JsonSerializer.Serialize(name)}, which is not a level file name in {levelsFolder}");
                continue;
            }
            var path = Path.Combine(levelsFolder, name + ".json");
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[RunnerContent] level file {path} cannot be read: {e.Message}");
                continue;
            }
            var file = LevelFileReader.Read(text, out var problem);
            if (file is null)
            {
                Log.Error($"[RunnerContent] level file {path} is refused: {problem}");
                continue;
            }
            levels.Add((name, file));
        }
        return Register(levels, placements);
    }

    /// <summary>Builds and registers the given levels, in this order, as the level list.</summary>
    public static LevelListScriptableObject Register(IReadOnlyList<(string Name, LevelFile File)> levels, LevelPlacements placements)
    {
        var look = Look;
        var list = new LevelListScriptableObject { Name = "Level List" };
        foreach (var (name, file) in levels)
        {
            var template = LevelBuilder.Build(name, file, look, placements);
            Resources.Register(LevelManager.LevelResourcePrefix + name, template);
            list.Levels.Add(template.GetComponent<LevelBase>()!);
        }
        if (list.Levels.Count == 0) Log.Error("[RunnerContent] no playable level: the level list is empty");
        Resources.Register(LevelListPath, list);
        return list;
    }

    /// <summary>A plain name of a file in the level folder: a list naming a path elsewhere (or holding a null character) reads nothing.</summary>
    private static bool IsFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name is not ("." or "..") && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>The names from the list file; without a readable list, every level file in name order.</summary>
    public static List<string> LevelNames(string levelsFolder)
    {
        var listPath = Path.Combine(levelsFolder, ListFileName);
        try
        {
            var list = JsonSerializer.Deserialize<ListFile>(File.ReadAllText(listPath), ListOptions);
            if (list is not null && list.Levels.Count > 0) return list.Levels;
            Log.Error($"[RunnerContent] level list {listPath} names no levels; playing every level file in name order");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"[RunnerContent] level list {listPath} cannot be used ({e.Message}); playing every level file in name order");
        }
        if (!Directory.Exists(levelsFolder)) return new List<string>();
        return Directory.GetFiles(levelsFolder, "*.json")
            .Select(p => Path.GetFileNameWithoutExtension(p))
            .Where(n => !string.Equals(n + ".json", ListFileName, StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
