using Engine;

namespace App;

/// <summary>The scenes the program can start in, by command-line name.</summary>
public static class SceneCatalog
{
    public const string DefaultScene = "runner";

    private static readonly Dictionary<string, (string Description, Action<World> Build)> Scenes = new(StringComparer.Ordinal)
    {
        ["runner"] = ("the game: levels of the numbered-ball runner", _ =>
        {
            Game.CrowdContent.Register();
            Game.RunnerScene.Build();
        }),
        ["crowd-demo"] = ("baked-animation crowd: spawner, physics and contact toggles, frame rate", Demo.CrowdDemoScene.Build),
        ["crowd-instanced"] = ("many crowd figures drawn in one instanced call", Demo.InstancedDemoScene.Build),
        ["voxel-test"] = ("destructible voxel props: click a part to damage it", _ => MeshVoxelization.VoxelTestScene.Build()),
        ["render-demo"] = ("the renderer's test scene: shapes, shadow, text", RenderDemo.Build),
    };

    public static IEnumerable<string> Names => Scenes.Keys;

    public static string Describe() => string.Join(", ", Scenes.Keys);

    public static bool TryGet(string name, out Action<World> build)
    {
        if (Scenes.TryGetValue(name, out var entry))
        {
            build = entry.Build;
            return true;
        }
        build = _ => { };
        return false;
    }
}
