/*
 * Checks how level files become playable levels, from the JSON text up to a running game. Some
 * tests register the shipped levels and compare their tracks, gates and trigger volumes, while
 * others feed single texts to the reader and look at the problem it reports. The rest write files
 * into a temporary folder, register that folder and check which levels survive, in which order and
 * with which errors. A refused file must not stop the others from loading. Crowds and enemies are
 * followed only as far as the callbacks that would build them.
 */
using Engine;
using Xunit;
using static Game.Constants;

namespace Game.Tests.Game;

/// <summary>The level files: the shipped ones, and what happens to a file a designer got wrong.</summary>
public sealed class LevelContentTests : IDisposable
{
    private readonly TestWorld _w = new();
    /// <summary>
    /// The random suffix gives each test a folder of its own. It is created by the first Write, so
    /// tests that write nothing leave no folder, and Dispose has to check before deleting.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "runner-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _w.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A level with one track piece, a single left-hand gate and a goal before the track's end.
    /// Tests that care only about file names or order reuse it.
    /// </summary>
    private const string Good = """{ "track": [ { "from": 0, "to": 80 } ], "gates": [ { "z": 30, "left": "+2" } ], "goal": 70 }""";

    private void Write(string name, string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, name), text);
    }

    [Fact]
    public void Shipped_levels_are_eight_or_more_different_tracks_that_grow_longer_and_use_every_operation()
    {
        var list = RunnerContent.Register();
        _w.AssertNoErrors();
        Assert.True(list.Levels.Count >= 8);

        var layouts = list.Levels.Select(l => l.GetComponent<TrackLayout>()!).ToList();
        // Pieces are joined into one text per level, so two levels count as the same track only if
        // their whole piece lists match in order.
        Assert.Equal(layouts.Count, layouts.Select(l => string.Join(";", l.Pieces)).Distinct().Count());
        // Comparing the goals with their sorted selves means the levels must be listed from
        // nearest to farthest goal. Two equal goals would still pass.
        Assert.Equal(layouts.Select(l => l.GoalZ).Order(), layouts.Select(l => l.GoalZ));

        // Inactive gates are counted too, and the set must equal the whole enum, so adding an
        // operation fails this test until a shipped level holds it.
        var operations = list.Levels.SelectMany(l => l.GetComponentsInChildren<Gate>(includeInactive: true)).Select(g => g.CalculateType).ToHashSet();
        Assert.Equal(Enum.GetValues<CalculateType>().ToHashSet(), operations);
        Assert.Contains(list.Levels, l => l.GetComponentsInChildren<MeshVoxelization.VoxelCharacterSpawner>().Length > 0);
        foreach (var level in list.Levels)
        {
            var volumes = level.GetComponentsInChildren<Utilities.TriggerBounds>().Select(b => b.BoundsTriggerType).ToList();
            // The exact list demands one goal and one restart volume per level, in this hierarchy
            // order.
            Assert.Equal([Utilities.TriggerBounds.TriggerType.Goal, Utilities.TriggerBounds.TriggerType.Restart], volumes);
        }
    }

    /// <summary>
    /// Each row breaks one thing and names the text the message must hold. Messages carry the path
    /// to the fault, such as gates[1] with a zero-based index. The second row shows that a misspelt
    /// property, "gate" for "gates", is refused instead of ignored.
    /// </summary>
    [Theory]
    [InlineData("{ \"track\": [ ", "")]
    [InlineData("""{ "track": [ { "from": 0, "to": 80 } ], "goal": 70, "gate": [] }""", "gate")]
    [InlineData("""{ "track": [], "goal": 70 }""", "track needs at least one piece")]
    [InlineData("""{ "track": [ { "from": 0, "to": 50 }, { "from": 60, "to": 90 } ], "goal": 70 }""", "track[1]: starts at 60 but track[0] ends at 50; pieces must join")]
    [InlineData("""{ "track": [ { "from": 0, "to": 80, "width": 0 } ], "goal": 70 }""", "track[0]: width must be above 0, got 0")]
    [InlineData("""{ "track": [ { "from": 0, "to": 80 } ], "goal": 90 }""", "goal (90) must lie on the track")]
    [InlineData("""{ "track": [ { "from": 0, "to": 80 } ], "goal": 70, "gates": [ { "z": 30, "left": "*" } ] }""", "gates[0].left: '*' is not a gate such as +10, -5, x2 or /2")]
    [InlineData("""{ "track": [ { "from": 0, "to": 80 } ], "goal": 70, "gates": [ { "z": 30, "right": "%3" } ] }""", "gates[0].right: '%3' is not a gate")]
    [InlineData("""{ "track": [ { "from": 0, "to": 80 } ], "goal": 70, "gates": [ { "z": 40, "left": "+1" }, { "z": 35, "left": "+1" } ] }""", "gates[1]: z (35) must be beyond the pair before it")]
    [InlineData("""{ "track": [ { "from": 0, "to": 80 } ], "goal": 70, "gates": [ { "z": 40 } ] }""", "gates[0]: needs a left or a right gate")]
    [InlineData("""{ "track": [ { "from": 0, "to": 80 } ], "goal": 70, "crowds": [ { "position": [1, 2] } ] }""", "crowds[0]: position needs three numbers [x, y, z]")]
    [InlineData("""{ "track": null, "goal": 70 }""", "track")]
    [InlineData("""{ "forwardSpeed": -1, "track": [ { "from": 0, "to": 80 } ], "goal": 70 }""", "forwardSpeed must be above 0, got -1")]
    public void Bad_level_text_is_refused_with_the_problem(string json, string problem)
    {
        Assert.Null(LevelFileReader.Read(json, out var found));
        Assert.Contains(problem, found);
        // The truncated first row expects the empty text, which any message contains, so this line
        // is what demands a real message for it.
        Assert.NotEqual("", found);
    }

    /// <summary>
    /// Outer spaces are ignored, the first character picks the operation and the rest is the number
    /// with its own sign. So " +-3 " is Add with -3, while x, X and * all mean multiply.
    /// </summary>
    [Theory]
    [InlineData("+10", CalculateType.Add, 10)]
    [InlineData("-5", CalculateType.Subtract, 5)]
    [InlineData("x2", CalculateType.Multiply, 2)]
    [InlineData("X3", CalculateType.Multiply, 3)]
    [InlineData("*4", CalculateType.Multiply, 4)]
    [InlineData("/2", CalculateType.Divide, 2)]
    [InlineData(" +-3 ", CalculateType.Add, -3)]
    public void Gate_signs_read_as_operation_and_number(string text, CalculateType type, int number)
    {
        Assert.True(LevelFileReader.TryParseGate(text, out var t, out var n));
        Assert.Equal((type, number), (t, n));
    }

    [Fact]
    public void Bad_files_are_left_out_by_name_and_the_game_starts_with_the_rest()
    {
        _w.ExpectErrors("[RunnerContent]");
        // Four names lead to two levels: "broken" has a gate with no number and "missing" has no
        // file. Each gives one error, in the order of the list.
        Write("levels.json", """{ "levels": ["good", "broken", "missing", "other"] }""");
        Write("good.json", Good);
        Write("broken.json", """{ "track": [ { "from": 0, "to": 80 } ], "goal": 70, "gates": [ { "z": 30, "left": "+" } ] }""");
        Write("other.json", Good);

        var list = RunnerContent.Register(_folder, LevelPlacements.None);
        Assert.Equal(["good", "other"], list.Levels.Select(l => l.Name));
        var errors = Log.Messages(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.Equal($"[RunnerContent] level file {Path.Combine(_folder, "broken.json")} is refused: gates[0].left: '+' is not a gate such as +10, -5, x2 or /2", errors[0]);
        // Only the start is compared, which leaves the reason for the failed read open.
        Assert.StartsWith($"[RunnerContent] level file {Path.Combine(_folder, "missing.json")} cannot be read: ", errors[1]);

        // The scene is built from the levels registered just above. Two frames bring it through
        // loading into play, with the first surviving level as the current one.
        var main = RunnerScene.Build();
        _w.Frames(2);
        Assert.Equal(Main.GameState.Playing, main.GameStateMachine!.CurrentState);
        Assert.Equal("good", main.GetComponent<LevelManager>()!.CurrentLevel!.Name);
    }

    [Fact]
    public void Without_a_list_file_every_level_file_plays_in_name_order()
    {
        _w.ExpectErrors("[RunnerContent]");
        // Written in reverse, so the order a, b can't come from the order of writing.
        Write("b.json", Good);
        Write("a.json", Good);
        var list = RunnerContent.Register(_folder, LevelPlacements.None);
        Assert.Equal(["a", "b"], list.Levels.Select(l => l.Name));
        // The absent list file still costs one error, even though the levels are found without it.
        Assert.StartsWith($"[RunnerContent] level list {Path.Combine(_folder, "levels.json")} cannot be used (", Assert.Single(Log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void Crowd_and_enemy_placements_reach_their_builders()
    {
        var seen = new List<string>();
        // The callbacks only note what they are given, so the test sees the parsed values without
        // building any crowd or enemy. The parent they receive carries the level's name.
        var placements = new LevelPlacements(
            (parent, crowd) => seen.Add($"{parent.Name} crowd {string.Join(",", crowd.Position)} x{crowd.Count}"),
            (parent, enemy) => seen.Add($"{parent.Name} enemy {enemy.Kind} at {enemy.Position[2]}"));
        Write("levels.json", """{ "levels": ["placed"] }""");
        Write("placed.json", """
            { "track": [ { "from": 0, "to": 80 } ], "goal": 70,
              "crowds": [ { "position": [1, 0, 40], "count": 12 } ],
              "enemies": [ { "position": [0, 0, 60], "kind": "brute" } ] }
            """);
        // The result is checked without stepping a frame, so the callbacks must run during
        // registration itself.
        RunnerContent.Register(_folder, placements);
        Assert.Equal(["placed crowd 1,0,40 x12", "placed enemy brute at 60"], seen);
    }
}
