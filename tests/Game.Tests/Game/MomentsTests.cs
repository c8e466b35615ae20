/*
 * Runs whole levels in a TestWorld and checks the effects played around a run: deflection at the
 * gate divider, burst, splash, confetti, camera moments, drag hint, progress bar, number pop and
 * result ribbon. A test builds a straight level, scripts the input where it needs some, calls
 * Play, then steps the simulation by frames, by seconds or until a condition holds. Outcomes are
 * read from live components, the game state and the captured log. xUnit creates a new instance of
 * the class for each test case, so no world is shared between them.
 */
using Engine;
using Xunit;

namespace Game.Tests.Game;

/// <summary>The player-facing moments around the runner's states: they play between the states and change none of them.</summary>
public sealed class MomentsTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up at each access, so after a reload it refers to the level that is current then, not
    /// to the one the test began with.
    /// </summary>
    private BallMoments Moments => _w.Level.GetComponentInChildren<BallMoments>()!;
    private CameraMoment Camera => new FollowedRunnerLevels(_w.LevelManager).CurrentMoment;

    /// <summary>
    /// Presses at mid-screen in the given frame, moves to toX one frame later and releases two
    /// frames after that: Drag(40, 0.6f) acts in frames 40, 41 and 43.
    /// </summary>
    private static ScriptedInput Drag(int frame, float toX) => new([
        new ScriptedInput.Event(frame, ScriptedInput.Action.Down, new(0.5f, 0.3f)),
        new ScriptedInput.Event(frame + 1, ScriptedInput.Action.Move, new(toX, 0.3f)),
        new ScriptedInput.Event(frame + 3, ScriptedInput.Action.Up, new(toX, 0.3f)),
    ]);

    /// <summary>
    /// The ball starts at 1, so x3 gives 3 and beats +1, which gives 2, on whichever side it
    /// stands. An equal pair goes to the left: 1 + 2 = 3.
    /// </summary>
    [Theory]
    [InlineData("+1", "x3", "RightGate", 3)]
    [InlineData("x3", "+1", "LeftGate", 3)]
    [InlineData("+2", "+2", "LeftGate", 3)]
    public void An_untouched_ball_on_the_divider_is_deflected_into_the_better_gate(string left, string right, string taken, int score)
    {
        _w.Play(TestWorld.Straight("Divider", (left, right)));
        _w.Frames(1);
        Assert.True(_w.StepUntil(() => _w.Level.GetComponentInChildren<GateManager>()!.IsThrough, 5f));
        _w.Frames(2);
        Assert.Equal(score, _w.Player.CurrentScore);
        // Single also fails if the ball sets off both gates of the pair.
        Assert.Equal($"[GateManager.OnThroughGate] on through gate: {taken} (Gate)",
            Assert.Single(Log.Messages(), l => l.StartsWith("[GateManager.OnThroughGate] on through gate: ")));
    }

    [Fact]
    public void A_dead_ball_deflates_and_bursts_inside_the_failed_sequence_which_keeps_its_timing()
    {
        _w.Play(TestWorld.Straight("Burst", ("-5", "-5")));
        _w.Frames(1);
        Assert.True(_w.StepUntil(() => _w.Player.IsDead, 5f));
        float body = _w.Player.Body!.Transform.LocalScale.X;
        var mesh = _w.Player.Body.GetComponentInChildren<MeshRenderer>()!;
        // Half-way through, the ball must still be visible. The second wait brings the total to
        // 1.5 deflate times, past the burst.
        _w.Seconds(BallMoments.DeflateTime * 0.5f);
        Assert.True(mesh.Transform.LocalScale.Y < 0.95f, "the ball sags as it empties");
        Assert.True(mesh.Enabled);
        _w.Seconds(BallMoments.DeflateTime);
        Assert.True(Moments.HasBurst);
        Assert.False(mesh.Enabled);
        // The sagging is done on the mesh alone; the body's own scale, which expresses the score,
        // must come through unchanged.
        Assert.Equal(body, _w.Player.Body.Transform.LocalScale.X);
        Assert.Equal(Main.GameState.Failed, _w.State);
        Assert.True(_w.StepUntil(() => _w.State == Main.GameState.Loading, 2.5f));
        _w.AssertNoErrors();
    }

    [Fact]
    public void A_ball_falling_off_an_open_edge_is_watched_and_splashes_before_the_level_reloads()
    {
        _w.World.Input.Source = Drag(5, 1f);
        var (name, file) = TestWorld.Straight("Fall", ("+1", "+1"));
        // The edge is opened before Play so that the level is built with it; the drag to the
        // screen's right border then steers the ball over it.
        file.Track[0].Edge = LevelFile.OpenEdge;
        _w.Play((name, file));
        _w.Frames(1);
        Assert.True(_w.StepUntil(() => _w.Player.Body!.Position.Y < FollowedRunnerLevels.FallingBelow, 5f));
        Assert.Equal(CameraMoment.WatchFall, Camera);
        Assert.Equal(Main.GameState.Playing, _w.State);
        var first = _w.Level;
        Assert.True(_w.StepUntil(() => Moments.HasSplashed, 2f));
        // The splash plays for a while before the reload.
        _w.Seconds(0.3f);
        Assert.Same(first, _w.Level);
        // The local is never reassigned, so this can turn true only through the engine's equality,
        // which treats a destroyed object as null.
        Assert.True(_w.StepUntil(() => first == null, 2f));
        Assert.Contains("[Player.ChangeState] Running -> NeedsRestart", Log.Messages());
    }

    [Fact]
    public void A_cleared_level_celebrates_with_confetti_and_hops_and_the_camera_swings_round()
    {
        _w.Play(TestWorld.Straight("Clear", ("+1", "+2")));
        _w.Frames(1);
        Assert.True(_w.StepUntil(() => _w.Player.IsGoal, 10f));
        var goal = _w.Level.GetComponentInChildren<TrackLayout>()!.GoalZ;
        // Cleared as the ball is seen to cross the checkered line, not before it.
        Assert.True(_w.Player.Body!.Position.Z > goal);
        _w.Frames(2);
        Assert.True(Moments.IsCelebrating);
        Assert.Equal(CameraMoment.Celebrate, Camera);
        // Other effects in the level don't count: the playing one must hang directly under the
        // object named Goal.
        Assert.Contains(_w.Level.GetComponentsInChildren<ParticleEffect>(), fx => fx.Transform.Parent?.Name == "Goal" && fx.IsPlaying);
        Assert.True(_w.StepUntil(() => _w.Player.Body.Position.Y > 1f, 0.5f), "the ball hops for joy");
        Assert.Equal(Main.GameState.Completed, _w.State);
    }

    [Fact]
    public void The_drag_hint_shows_on_the_first_level_until_the_first_drag()
    {
        _w.World.Input.Source = Drag(40, 0.6f);
        _w.Play(TestWorld.Straight("First", ("+1", "+2")), TestWorld.Straight("Second", ("+1", "+2")));
        _w.Frames(1);
        var hint = _w.World.FindObjectOfType<DragHint>()!;
        _w.Frames(5);
        Assert.True(hint.IsShowing);
        // This passes the whole drag, which ends in frame 43.
        _w.Frames(40);
        Assert.False(hint.IsShowing);
        // Going back to the first level shows that the earlier drag keeps the hint away, not the
        // change of level.
        _w.LevelManager.SetLevelIndex(0);
        _w.ClickRetry();
        _w.Frames(5);
        Assert.False(hint.IsShowing);
    }

    [Fact]
    public void The_progress_bar_fills_to_the_finish_and_starts_empty_on_the_next_level()
    {
        _w.Play(TestWorld.Straight("First", ("+1", "+2")), TestWorld.Straight("Second", ("+1", "+2")));
        _w.Frames(1);
        var bar = _w.World.FindObjectOfType<LevelProgressBar>()!;
        _w.Frames(3);
        // The ball has already rolled for a few frames, so the bar may be slightly above zero.
        Assert.InRange(bar.Shown, 0f, 0.02f);
        Assert.True(_w.StepUntil(() => _w.Player.IsGoal, 10f));
        Assert.Equal(1f, bar.Shown, 2);
        Assert.True(_w.StepUntil(() => _w.LevelManager.CurrentLevelIndex == 1 && _w.State == Main.GameState.Playing, 5f));
        _w.Frames(1);
        Assert.InRange(bar.Shown, 0f, 0.02f);
    }

    [Fact]
    public void The_number_is_drawn_over_everything_and_pops_when_it_changes()
    {
        _w.Play(TestWorld.Straight("Pop", ("+9", "+9")));
        _w.Frames(2);
        var label = _w.Player.GetComponentInChildren<TextLabel>()!;
        Assert.True(label.OnTop);
        float before = label.Transform.LocalScale.X;
        Assert.True(_w.StepUntil(() => _w.Player.CurrentScore == 10, 5f));
        // Long enough to be inside the pop, short enough that the tint has not faded; the later
        // half second lets it return to exact white.
        _w.Seconds(0.12f);
        // Bigger than the grown ball alone would make it, and tinted green for "more".
        Assert.True(label.Transform.LocalScale.X > before * 1.3f, $"{label.Transform.LocalScale.X} after {before}");
        Assert.True(label.Color.R < 0.9f && label.Color.G > 0.95f);
        _w.Seconds(0.5f);
        Assert.Equal(Color.White, label.Color);
    }

    [Fact]
    public void The_result_ribbons_stay_within_the_screen_at_the_peak_of_their_pop()
    {
        _w.Play(TestWorld.Straight("Ribbon", ("+1", "+2")));
        _w.Frames(1);
        // The width is taken at the largest scale of the animation, and 8 units of the reference
        // width must remain free.
        foreach (var ribbon in _w.World.FindObjectsOfType<Utilities.LevelResultUIAnimation>())
            Assert.True(ribbon.levelCompleteImg!.Size.X * ribbon.targetScale <= UIElement.ReferenceWidth - 8f);
    }
}
