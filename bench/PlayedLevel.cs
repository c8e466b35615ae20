using Engine;
using Game;

namespace Bench;

/// <summary>
/// A level of the game as the app builds it for the player (<see cref="RunnerGame.Build"/>: crowds, enemies,
/// sound, analytics; code compiled ahead, sounds decoded ahead and an enemy shatter rehearsed, as the app does at start), started
/// at a chosen level with the autoplay bot steering.
/// </summary>
internal static class PlayedLevel
{
    public const float Frame = 1f / 60f;

    private static bool s_prepared;

    /// <summary>A new world at level <paramref name="levelIndex"/> (from 0), drawn by <paramref name="backend"/> (headless when null).</summary>
    public static World Start(int levelIndex, IRenderBackend? backend, out RenderSystem system)
    {
        if (!s_prepared)
        {
            CodeWarmup.Prepare(typeof(Main).Assembly, typeof(World).Assembly, typeof(Jitter2.World).Assembly);
            MeshVoxelization.EnemyRehearsal.Run();
            GameSounds.PreloadClips();
            s_prepared = true;
        }
        Prefs.Use(new PreferenceStore());
        Prefs.SetString(SaveData.SAVE_DATA_KEY, $"{{\"LevelIndex\":{levelIndex}}}");
        var world = new World(1);
        system = RenderSystem.Install(world, backend ?? new HeadlessBackend());
        world.Input.Source = new AutoplayBot();
        RunnerGame.Build();
        return world;
    }

    public static Main FindMain(World world) => world.FindObjectOfType<Main>()!;

    /// <summary>The renderers of the level's crowds and enemies (their figures, trails, bursts and voxel bodies).</summary>
    public static List<Renderer> CrowdAndEnemyRenderers(World world)
    {
        var list = new List<Renderer>();
        foreach (var crowd in world.FindObjectsOfType<CrowdManager>()) list.AddRange(crowd.GetComponentsInChildren<Renderer>(true));
        foreach (var spawner in world.FindObjectsOfType<MeshVoxelization.VoxelCharacterSpawner>())
            list.AddRange(spawner.GetComponentsInChildren<Renderer>(true));
        return list;
    }
}
