/*
 * Checks the way from an enemy entry in a level file to a live enemy: PlaceEnemy adds a spawner to
 * a level template, the template is instantiated, and the spawner's Initialize creates the
 * character. Bad entries must leave no spawner and log exactly one error.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using MeshVoxelization;
using Xunit;

namespace Game.Tests.Enemies;

public class EnemyPlacementTests
{
    [Theory]
    [InlineData(new[] { 1.5f, 0f, 120f }, "", null)]
    [InlineData(new[] { -2f, 0f, 80f }, "grunt", null)]
    [InlineData(new[] { 2.5f, 0f, 342f }, "brute", null)]
    [InlineData(new[] { 0f, 0f, 80f }, "dragon", "[LevelPlacements.PlaceEnemy] level Level01: unknown enemy kind \"dragon\" at z 80 (known: grunt, brute); skipped")]
    [InlineData(new[] { 0f, 80f }, "", "[LevelPlacements.PlaceEnemy] level Level01: an enemy needs a position [x, y, z], got 2 numbers; skipped")]
    public void A_level_files_enemy_becomes_a_spawner_facing_the_oncoming_ball(float[] position, string kind, string? error)
    {
        using var w = new EnemyWorld(ground: false);
        w.ExpectErrors("[LevelPlacements.PlaceEnemy]");
        var level = GameObject.CreateTemplate("Level01");
        LevelPlacements.PlaceEnemy(level.Transform, new LevelFile.Enemy { Position = position, Kind = kind });

        // The spawner sits in a template that isn't live, so the search has to include inactive
        // objects.
        var spawner = level.GetComponentInChildren<VoxelCharacterSpawner>(includeInactive: true);
        if (error is not null)
        {
            Assert.Null(spawner);
            Assert.Equal(new[] { error }, Log.Messages(LogLevel.Error));
            return;
        }
        Assert.NotNull(spawner);
        Assert.Equal(new Vector3(position[0], position[1], position[2]), spawner!.Transform.LocalPosition);
        Assert.True(Vector3.Distance(spawner.Transform.Forward, -Vector3.UnitZ) < 1e-4f);

        var live = EngineObject.Instantiate(level).GetComponentInChildren<VoxelCharacterSpawner>()!;
        Assert.False(live.Transform.GetChild(0).GameObject.ActiveSelf); // the authoring marker hides
        var enemy = live.Initialize()!;
        // An empty kind falls back to the grunt, as the first case shows.
        Assert.StartsWith(kind == "brute" ? "VoxelEnemyBrute" : "VoxelEnemyGrunt", enemy.Name);
        Assert.Same(live.Transform, enemy.Transform.Parent);
        // The spawner carries the position and facing, and the enemy sits at its origin.
        Assert.Equal(Vector3.Zero, enemy.Transform.LocalPosition);
        w.AssertNoErrors();
    }
}
