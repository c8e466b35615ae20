using Engine;
using Game.Tests.Support;

namespace Game.Tests;

/// <summary>
/// The game's test world: a fresh headless world with an in-memory preference store and a frame time of
/// one fixed step (so frame n runs fixed step n). <see cref="Play"/> builds the real game scene over a
/// level list; small test levels come from the <c>Straight</c> helpers.
/// </summary>
public sealed class TestWorld : HeadlessWorld
{
    public const float FrameTime = 0.02f;

    public TestWorld(int seed = 1) : base(seed, FrameTime)
    {
        Prefs.Use(new PreferenceStore());
        RenderPipelineSettings.ResetActive();
    }

    /// <summary>What the levels built by <see cref="Play"/> and <see cref="PlayShippedLevels"/> carry beside the track: nothing unless a test asks.</summary>
    public LevelPlacements Placements { get; set; } = LevelPlacements.None;

    public Main? Main { get; private set; }

    public LevelManager LevelManager => Main!.GetComponent<LevelManager>()!;
    public Level Level => (Level)LevelManager.CurrentLevel!;
    public Player Player => Level.Player!;
    public UIManager UIManager => World.FindObjectOfType<UIManager>()!;
    public Main.GameState State => Main?.GameStateMachine?.CurrentState ?? Main.GameState.None;

    /// <summary>Registers <paramref name="levels"/> as the level list and builds the game scene over it.</summary>
    public Main Play(params (string Name, LevelFile File)[] levels)
    {
        var list = RunnerContent.Register(levels, Placements);
        Main = EngineObject.Instantiate(RunnerScene.CreateTemplate(list)).GetComponentInChildren<Main>()!;
        return Main;
    }

    /// <summary>
    /// Plays a straight level <paramref name="goal"/> long with one grunt standing at <paramref name="enemyZ"/>
    /// on its centre line, and returns the grunt once the level has spawned it.
    /// </summary>
    public MeshVoxelization.VoxelCharacter PlayWithEnemy(string name, float goal, float enemyZ)
    {
        Placements = Placements with { Enemy = LevelPlacements.PlaceEnemy };
        var (levelName, file) = Straight(name, 1, goal);
        file.Enemies.Add(new LevelFile.Enemy { Position = [0f, 0f, enemyZ], Kind = MeshVoxelization.EnemyContent.GruntKind });
        Play((levelName, file));
        Frames(1);
        return Level.GetComponentInChildren<MeshVoxelization.VoxelCharacter>()!;
    }

    /// <summary>
    /// Builds the game scene over the shipped level list, as the game plays it or (much faster) with the
    /// voxel enemies left out, for tests about the track and its gates.
    /// </summary>
    public Main PlayShippedLevels(bool withEnemies = true)
    {
        RunnerContent.Register(RunnerContent.LevelsFolder, withEnemies ? Placements with { Enemy = LevelPlacements.PlaceEnemy } : Placements);
        Main = RunnerScene.Build();
        return Main;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds, float dt = FrameTime)
    {
        for (int i = 0; i < (int)(maxSeconds / dt); i++)
        {
            if (condition()) return true;
            World.Step(dt);
        }
        return condition();
    }

    public void ClickRetry() => World.FindObjectOfType<UIButton>()!.OnClick.Invoke();

    /// <summary>Info lines from the first one equal to <paramref name="from"/> on.</summary>
    public static List<string> LinesFrom(string from)
    {
        var lines = Log.Messages(LogLevel.Info);
        int i = lines.IndexOf(from);
        return i < 0 ? new List<string>() : lines.GetRange(i, lines.Count - i);
    }

    public static int Count(string line) => Log.Messages().Count(l => l == line);

    /// <summary>
    /// A straight test level: 10 wide, pairs every 30 units from z = 30 (null for a missing gate), the goal 30
    /// units after the last pair (or at the goal given).
    /// </summary>
    public static (string Name, LevelFile File) Straight(string name, params (string? Left, string? Right)[] pairs) =>
        Straight(name, 1, 0f, pairs);

    public static (string Name, LevelFile File) Straight(string name, int initialScore, float goal, params (string? Left, string? Right)[] pairs)
    {
        float end = goal > 0f ? goal + 10f : 30f * (pairs.Length + 1) + 10f;
        var file = new LevelFile
        {
            InitialScore = initialScore,
            Track = { new LevelFile.TrackSegment { From = 0f, To = end, Width = 10f } },
            Goal = goal > 0f ? goal : end - 10f,
        };
        for (int i = 0; i < pairs.Length; i++)
            file.Gates.Add(new LevelFile.GatePair { Z = 30f * (i + 1), Left = pairs[i].Left, Right = pairs[i].Right });
        return (name, file);
    }
}
