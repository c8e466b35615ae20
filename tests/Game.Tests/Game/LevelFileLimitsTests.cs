/*
 * Feeds level texts with extreme numbers or too many items to the level file reader and checks
 * that each is refused with the right message. It works on text alone, so no world is set up or
 * disposed. One test covers single values out of range; the other builds texts at a count limit
 * and just beyond it, so both sides of the limit are held.
 */
using Xunit;

namespace Game.Tests.Game;

/// <summary>Numbers a level file may hold: beyond these the level could not be built or played, so the file is refused.</summary>
public sealed class LevelFileLimitsTests
{
    /// <summary>
    /// A fragment without braces that takes the place of TRACK in the rows, so each row shows only
    /// the number under test. The gates and crowds placed by the rows lie within its 0 to 80 track.
    /// </summary>
    private const string Track = """ "track": [ { "from": 0, "to": 80 } ], "goal": 70 """;

    /// <summary>
    /// The allowed number of a gate depends on its operation: up to 500 for add and subtract, but
    /// only 10 for multiply, so x11 is already refused. In "--3" the first minus is the operation
    /// and -3 the number, which falls below 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "forwardSpeed": 1e30, "track": [ { "from": 0, "to": 80 } ], "goal": 70 }""", "forwardSpeed must be at most 1000, got 1E+30")]
    [InlineData("""{ "track": [ { "from": 0, "to": 80, "width": 1e14 } ], "goal": 70 }""", "track[0]: from, to, x and width must lie within 100000 of 0")]
    [InlineData("""{ "track": [ { "from": -3e38, "to": 3e38 } ], "goal": 70 }""", "track[0]: from, to, x and width must lie within 100000 of 0")]
    [InlineData("""{ "track": [ { "from": 0, "to": 80, "x": -1e6 } ], "goal": 70 }""", "track[0]: from, to, x and width must lie within 100000 of 0")]
    [InlineData("""{ TRACK, "crowds": [ { "position": [0, 0, 40], "count": 2147483647 } ] }""", "crowds[0]: count must be at most 300, got 2147483647")]
    [InlineData("""{ "initialScore": 2147483647, TRACK }""", "initialScore must lie in 1..500, got 2147483647")]
    [InlineData("""{ TRACK, "gates": [ { "z": 20, "left": "+2147483647" } ] }""", "gates[0].left: the number of '+2147483647' must lie in 0..500")]
    [InlineData("""{ TRACK, "gates": [ { "z": 20, "right": "x11" } ] }""", "gates[0].right: the number of 'x11' must lie in 0..10")]
    [InlineData("""{ TRACK, "gates": [ { "z": 20, "right": "--3" } ] }""", "gates[0].right: the number of '--3' must lie in 0..500")]
    [InlineData("""{ TRACK, "crowds": [ { "position": [0, 0, 40], "size": [1e30, 4] } ] }""", "crowds[0]: position must lie within 100000 of 0 and size")]
    [InlineData("""{ TRACK, "crowds": [ { "position": [0, 0, 40], "size": [-4, 4] } ] }""", "crowds[0]: position must lie within 100000 of 0 and size")]
    [InlineData("""{ TRACK, "enemies": [ { "position": [0, 1e20, 40], "kind": "grunt" } ] }""", "enemies[0]: position must lie within 100000 of 0")]
    public void A_number_too_large_to_build_or_play_refuses_the_file(string json, string problem)
    {
        // Replace is case-sensitive, so rows that spell out their own "track" property are left as
        // they are.
        Assert.Null(LevelFileReader.Read(json.Replace("TRACK", Track), out var actual));
        Assert.StartsWith(problem, actual);
    }

    /// <summary>A level of <paramref name="count"/> of one kind of thing, everything else as small as it may be.</summary>
    private static string LevelWith(string kind, int count) => kind switch
    {
        "track pieces" => $$"""{ "track": [ {{string.Join(", ", Enumerable.Range(0, count).Select(i => $$"""{ "from": {{i * 10}}, "to": {{i * 10 + 10}} }"""))}} ], "goal": 15 }""",
        "gate pairs" => $$"""{ "track": [ { "from": 0, "to": 5000 } ], "goal": 4000, "gates": [ {{string.Join(", ", Enumerable.Range(0, count).Select(i => $$"""{ "z": {{10 + i * 2}}, "left": "+1" }"""))}} ] }""",
        "crowds" => $$"""{ "track": [ { "from": 0, "to": 80 } ], "goal": 70, "crowds": [ {{string.Join(", ", Enumerable.Range(0, count).Select(_ => """{ "position": [0, 0, 40], "count": 1 }"""))}} ] }""",
        "runners" => $$"""{ "track": [ { "from": 0, "to": 80 } ], "goal": 70, "crowds": [ {{string.Join(", ", Enumerable.Range(0, count / 100).Select(_ => """{ "position": [0, 0, 40], "count": 100 }"""))}} ] }""",
        "enemies" => $$"""{ "track": [ { "from": 0, "to": 80 } ], "goal": 70, "enemies": [ {{string.Join(", ", Enumerable.Range(0, count).Select(_ => """{ "position": [0, 0, 40], "kind": "grunt" }"""))}} ] }""",
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The generated levels must stay valid in all other ways, or the wrong rule would refuse them.
    /// Track pieces join end to end in steps of 10, with the goal at 15 on the second piece. Gate
    /// pairs stand 2 apart from z = 10, so even the 101st, at z = 210, lies well before the goal.
    /// </summary>
    [Theory]
    [InlineData("track pieces", LevelFileReader.MaxTrackPieces, "101 track pieces; at most 100")]
    [InlineData("gate pairs", LevelFileReader.MaxGatePairs, "101 gate pairs; at most 100")]
    [InlineData("crowds", LevelFileReader.MaxCrowds, "21 crowds; at most 20")]
    [InlineData("enemies", LevelFileReader.MaxEnemies, "13 enemies; at most 12")]
    [InlineData("runners", LevelFileReader.MaxRunners, "the crowds hold 1100 runners in all; at most 1000")]
    public void A_level_may_hold_so_many_of_each_thing_and_not_one_more(string kind, int max, string problem)
    {
        Assert.NotNull(LevelFileReader.Read(LevelWith(kind, max), out var accepted));
        Assert.Equal("", accepted);
        // Runners are made in crowds of 100, so the step beyond the limit is 100: 1100 runners in
        // 11 crowds. That stays under the limits of 20 crowds and 300 runners per crowd, leaving
        // only the total to refuse the file.
        Assert.Null(LevelFileReader.Read(LevelWith(kind, kind == "runners" ? max + 100 : max + 1), out var refused));
        Assert.Equal(problem, refused);
    }
}
