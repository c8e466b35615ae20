/*
 * Checks that LevelPlacements.PlaceCrowd turns a level file's crowd entry into a CrowdManager
 * under the level, or logs one error and adds nothing when the position or size lacks a number.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Xunit;

namespace Game.Tests.Crowd;

public class CrowdPlacementTests
{
    /// <summary>
    /// A null error marks the valid row. The other two rows each leave out one number, first from
    /// the position and then from the size.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 0f, 40f }, new[] { 3f, 2f }, null)]
    [InlineData(new[] { 1f, 40f }, new[] { 3f, 2f }, "[LevelPlacements.PlaceCrowd] level Level01: a crowd needs a position [x, y, z] and a size [across, along]; skipped")]
    [InlineData(new[] { 1f, 0f, 40f }, new[] { 3f }, "[LevelPlacements.PlaceCrowd] level Level01: a crowd needs a position [x, y, z] and a size [across, along]; skipped")]
    public void A_level_files_crowd_becomes_a_crowd_manager_where_it_stands(float[] position, float[] size, string? error)
    {
        using var w = new CrowdWorld();
        w.ExpectErrors("[LevelPlacements.PlaceCrowd]");
        var level = GameObject.CreateTemplate("Level01");
        LevelPlacements.PlaceCrowd(level.Transform, new LevelFile.Crowd { Position = position, Size = size, Count = 12 });

        // The level stays a template and is not instantiated, so the search has to include
        // inactive objects.
        var manager = level.GetComponentInChildren<CrowdManager>(includeInactive: true);
        if (error is not null)
        {
            Assert.Null(manager);
            // The whole list of errors is compared, so a second message would fail as well.
            Assert.Equal(new[] { error }, Log.Messages(LogLevel.Error));
            return;
        }
        Assert.NotNull(manager);
        Assert.Equal(new Vector3(1f, 0f, 40f), manager!.Transform.LocalPosition);
        Assert.Equal(12, manager._initalSpawnNum);
        w.AssertNoErrors();
    }
}
