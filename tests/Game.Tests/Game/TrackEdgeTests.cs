/*
 * Checks what the two kinds of track edge do to a ball that is steered hard sideways, and how
 * level files with bad edge or look values are refused. PressAgainst scripts the finger, and the
 * world plays either the shipped first level, which has to be completed without a fall, or a small
 * bridge with an open edge, which has to restart. The input source is set before the level starts,
 * so the script covers the run from its first frames. The last test needs no game and calls
 * LevelFileReader alone.
 */
using Engine;
using Xunit;

namespace Game.Tests.Game;

/// <summary>The track's edges: rails keep the ball on ordinary track; open edges are the hazards.</summary>
public sealed class TrackEdgeTests : IDisposable
{
    private const float AppFrame = 1f / 60f;

    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Strokes from the middle of the screen to one edge and back down again, over and over, for about 40 seconds.</summary>
    private static ScriptedInput PressAgainst(float edgeX)
    {
        var events = new List<ScriptedInput.Event>();
        // A stroke takes 24 frames: down, eight moves, a hold at the edge until frame 20, then
        // four frames off the screen. For edgeX 1 the first move reaches 0.5625 and the eighth
        // reaches 1.
        for (int frame = 2; frame < 2400; frame += 24)
        {
            events.Add(new(frame, ScriptedInput.Action.Down, new(0.5f, 0.3f)));
            for (int k = 1; k <= 8; k++) events.Add(new(frame + k, ScriptedInput.Action.Move, new(0.5f + (edgeX - 0.5f) * k / 8f, 0.3f)));
            events.Add(new(frame + 20, ScriptedInput.Action.Up, new(edgeX, 0.3f)));
        }
        return new ScriptedInput(events);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Holding_the_finger_against_an_edge_of_the_first_level_never_drops_the_ball(float edgeX)
    {
        _w.World.Input.Source = PressAgainst(edgeX);
        _w.PlayShippedLevels(withEnemies: false);
        Assert.True(_w.StepUntil(() => _w.State == Main.GameState.Playing, 1f, AppFrame));
        float farthest = 0f;
        // The condition doubles as a probe, recording the largest sideways distance while it waits
        // for the run to end.
        bool ended = _w.StepUntil(() =>
        {
            farthest = MathF.Max(farthest, MathF.Abs(_w.Player.Body!.Position.X));
            return _w.State != Main.GameState.Playing;
        }, 60f, AppFrame);

        Assert.True(ended);
        Assert.Equal(Main.GameState.Completed, _w.State);
        Assert.DoesNotContain("[Player.ChangeState] Running -> NeedsRestart", Log.Messages());
        // A second load of level 0 would mean a restart had happened on the way.
        Assert.Equal(1, TestWorld.Count("[LevelManger] LoadLevel - level index: 0, level count: 8"));
        // It really was pressed against the rail, not kept near the middle.
        Assert.InRange(farthest, 3.8f, 4.25f);
        _w.AssertNoErrors();
    }

    [Fact]
    public void A_ball_steered_off_an_open_edge_falls_and_the_level_restarts()
    {
        _w.World.Input.Source = PressAgainst(1f);
        var (name, file) = TestWorld.Straight("Bridge", ("+1", "+1"));
        file.Track[0].Edge = LevelFile.OpenEdge;
        _w.Play((name, file));
        _w.Frames(1);
        var first = _w.Level;
        // The local is not reassigned, so this turns true only through the engine's own equality,
        // which treats a destroyed level as null.
        Assert.True(_w.StepUntil(() => first == null, 5f));
        Assert.Contains("[Player.ChangeState] Running -> NeedsRestart", Log.Messages());
    }

    /// <summary>
    /// Each text has one fault, and the message must name the place of it, such as track[0] or
    /// look.sea.
    /// </summary>
    [Theory]
    [InlineData("""{ "track": [{ "from": 0, "to": 50, "edge": "soft" }], "goal": 40 }""", "track[0]: edge must be 'rail' or 'open', got 'soft'")]
    [InlineData("""{ "track": [{ "from": 0, "to": 50 }], "goal": 40, "look": { "sea": "blue" } }""", "look.sea: 'blue' is not a colour written #RRGGBB")]
    [InlineData("""{ "track": [{ "from": 0, "to": 50 }], "goal": 40, "look": { "scenery": "trees" } }""", "look.scenery must be one of none, buoys, rocks, pillars, ice, got 'trees'")]
    public void A_level_file_with_a_bad_edge_or_look_is_refused_with_the_reason(string json, string problem)
    {
        Assert.Null(LevelFileReader.Read(json, out var said));
        Assert.Equal(problem, said);
    }
}
