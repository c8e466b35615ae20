using Xunit;

namespace Game.Tests.Game;

/// <summary>Numbers a level file may hold: beyond these the level could not be built or played, so the file is refused.</summary>
public sealed class LevelFileLimitsTests
{
    private const string Track = """ "track": [ { "from": 0, "to": 80 } ], "goal": 70 """;

    [Theory]
    [InlineData("""{ "forwardSpeed": 1e30, "track": [ { "from": 0, "to": 80 } ], "goal": 70 }""", "forwardSpeed must be at most 1000, got 1E+30")]
    [InlineData("""{ "track": [ { "from": 0, "to": 80, "width": 1e14 } ], "goal": 70 }""", "track[0]: from, to, x and width must lie within 100000 of 0")]
    [InlineData("""{ "track": [ { "from": -3e38, "to": 3e38 } ], "goal": 70 }""", "track[0]: from, to, x and width must lie within 100000 of 0")]
    [InlineData("""{ "track": [ { "from": 0, "to": 80, "x": -1e6 } ], "goal": 70 }""", "track[0]: from, to, x and width must lie within 100000 of 0")]
    [InlineData("""{ TRACK, "crowds": [ { "position": [0, 0, 40], "count": 2147483647 } ] }""", "crowds[0]: count must be at most 1000, got 2147483647")]
    [InlineData("""{ TRACK, "crowds": [ { "position": [0, 0, 40], "size": [1e30, 4] } ] }""", "crowds[0]: position must lie within 100000 of 0 and size")]
    [InlineData("""{ TRACK, "crowds": [ { "position": [0, 0, 40], "size": [-4, 4] } ] }""", "crowds[0]: position must lie within 100000 of 0 and size")]
    [InlineData("""{ TRACK, "enemies": [ { "position": [0, 1e20, 40], "kind": "grunt" } ] }""", "enemies[0]: position must lie within 100000 of 0")]
    public void A_number_too_large_to_build_or_play_refuses_the_file(string json, string problem)
    {
        Assert.Null(LevelFileReader.Read(json.Replace("TRACK", Track), out var actual));
        Assert.StartsWith(problem, actual);
    }
}
