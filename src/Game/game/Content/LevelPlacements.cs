using System.Numerics;
using Engine;
using MeshVoxelization;

namespace Game;

/// <summary>
/// What the level builder puts into a level template for each crowd and each enemy of its file. The
/// runner's content hands these to <see cref="RunnerContent"/>: <see cref="Shipped"/> as the game plays,
/// fewer in tests and tools that want only the track. <see cref="PlaceCrowd"/> and <see cref="PlaceEnemy"/>
/// turn a file's placement into the crowd's and the enemies' own inputs.
/// </summary>
public sealed record LevelPlacements(Action<Transform, LevelFile.Crowd>? Crowd = null, Action<Transform, LevelFile.Enemy>? Enemy = null)
{
    /// <summary>The track, ball, gates and goal only.</summary>
    public static readonly LevelPlacements None = new();

    /// <summary>Crowds and voxel enemies, as the game plays.</summary>
    public static readonly LevelPlacements Shipped = new(PlaceCrowd, PlaceEnemy);

    public static readonly LevelPlacements CrowdsOnly = new(Crowd: PlaceCrowd);

    public static readonly LevelPlacements EnemiesOnly = new(Enemy: PlaceEnemy);

    /// <summary>A crowd for one placement of a level file, under the level's root; a bad placement is skipped with a log line.</summary>
    public static void PlaceCrowd(Transform levelRoot, LevelFile.Crowd crowd)
    {
        if (crowd.Position is not { Length: 3 } p || crowd.Size is not { Length: 2 } size)
        {
            Log.Error($"[LevelPlacements.PlaceCrowd] level {levelRoot.Name}: a crowd needs a position [x, y, z] and a size [across, along]; skipped");
            return;
        }
        CrowdContent.Place(levelRoot, new CrowdPlacement(new Vector3(p[0], p[1], p[2]), new Vector2(size[0], size[1]), crowd.Count, crowd.Figure));
    }

    /// <summary>A spawner for one enemy placement of a level file, facing the oncoming ball; a bad placement is skipped with a log line.</summary>
    public static void PlaceEnemy(Transform levelRoot, LevelFile.Enemy enemy)
    {
        if (enemy.Position is not { Length: 3 } p)
        {
            Log.Error($"[LevelPlacements.PlaceEnemy] level {levelRoot.Name}: an enemy needs a position [x, y, z], got {enemy.Position?.Length ?? 0} numbers; skipped");
            return;
        }
        var kind = enemy.Kind.Length == 0 ? EnemyContent.GruntKind : enemy.Kind;
        if (!EnemyContent.IsKind(kind))
        {
            Log.Error($"[LevelPlacements.PlaceEnemy] level {levelRoot.Name}: unknown enemy kind \"{enemy.Kind}\" at z {p[2]} (known: {EnemyContent.GruntKind}, {EnemyContent.BruteKind}); skipped");
            return;
        }
        EnemyContent.CreateSpawner(levelRoot, new Vector3(p[0], p[1], p[2]), kind: kind);
    }
}
