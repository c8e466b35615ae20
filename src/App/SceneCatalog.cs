/*
 * Maps each scene name to a description and a function that builds the scene into a world. The
 * command line checks names against the table and lists them in its help and errors; AppHost later
 * fetches the builder with TryGet and calls it once the world and its input are set up.
 */
using Engine;

namespace App;

/// <summary>The scenes the program can start in, by command-line name.</summary>
public static class SceneCatalog
{
    /// <summary>
    /// Must stay a key of the table below, or a start without --scene is refused as unknown.
    /// </summary>
    public const string DefaultScene = "runner";

    /// <summary>
    /// The ordinal comparer makes names case-sensitive. Nothing is built until an entry's function
    /// is called.
    /// </summary>
    private static readonly Dictionary<string, (string Description, Action<World, AppOptions> Build)> Scenes = new(StringComparer.Ordinal)
    {
        ["runner"] = ("the game: levels of the numbered-ball runner", (_, _) => WithEnemies(() => Game.RunnerGame.Build())),
        ["crowd-demo"] = ("baked-animation crowd (--figure NAME picks a baked figure): spawner, physics and contact toggles, frame rate",
            (w, o) => Demo.CrowdDemoScene.Build(w, o.Figure ?? GPUAnimationBaker.CrowdBake.AssetName)),
        ["crowd-instanced"] = ("many crowd figures drawn in one instanced call (--figure NAME picks a baked figure)",
            (w, o) => Demo.InstancedDemoScene.Build(w, o.Figure ?? GPUAnimationBaker.CrowdBake.AssetName)),
        ["voxel-test"] = ("destructible voxel props: click a part to damage it", (_, _) => WithEnemies(MeshVoxelization.VoxelTestScene.Build)),
        ["brawler"] = ("armed voxel fighters in an arena: press to push your fighter", (w, _) => Game.BrawlerScene.Build(w)),
        ["line-demo"] = ("draw a line with the pointer and watch a marker walk it", (_, _) => Game.LineMoverDemoScene.Build()),
    };

    /// <summary>Scenes with voxel enemies rehearse a shatter first, so the first real one does not stall play.</summary>
    private static void WithEnemies(Action build)
    {
        MeshVoxelization.EnemyRehearsal.Run();
        build();
    }

    public static IEnumerable<string> Names => Scenes.Keys;

    public static string Describe() => string.Join(", ", Scenes.Keys);

    public static bool TryGet(string name, out Action<World, AppOptions> build)
    {
        if (Scenes.TryGetValue(name, out var entry))
        {
            build = entry.Build;
            return true;
        }
        // An unknown name still yields a callable builder that does nothing, so the out value is
        // never null.
        build = (_, _) => { };
        return false;
    }
}
