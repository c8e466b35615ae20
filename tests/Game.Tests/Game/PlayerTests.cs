/*
 * Plays short straight levels and checks how the ball's score drives its size, label and state,
 * and how a drag drives its side speed. The usual path is Play, an optional change to the
 * template's tuning, one frame to get the level running, then StepUntil on a score or state before
 * the asserts. Gate results show up as score changes and as log lines, and the list of logged
 * state changes proves which transitions took place. Each test case has its own world.
 */
using Engine;
using Xunit;

namespace Game.Tests.Game;

/// <summary>The numbered ball in real level templates: its size rule, its states and its steering.</summary>
public sealed class PlayerTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reaches the ball in the loadable template, not the one in the running level, so changes made
    /// here affect instances created later.
    /// </summary>
    private static Player TemplatePlayer(string level) =>
        Resources.Load<GameObject>("Levels/" + level)!.GetComponent<Level>()!.Player!;

    /// <summary>Gives the template's ball the constructor defaults of its size rule and animations.</summary>
    private static void DefaultSizeRule(string level) =>
        TemplatePlayer(level).Configure(new PlayerTuning
        {
            ForwardSpeed = 10f,
            SideSpeed = 1000f,
            SideChaseDeltaMultiplier = 0.3f,
            InitialScore = 1,
            ExpansionScaleDuration = 1f,
            ShrinkScaleDuration = 1f,
            ScaleStepScoreDiv = 10f,
            ScaleStepPow = 0.8f,
            ScoreTextScaleMultiplier = 0.8f,
        });

    /// <summary>
    /// Reads x alone to stand for the size of the ball.
    /// </summary>
    private float BallScale => _w.Player.Body!.Transform.LocalScale.X;

    [Fact]
    public void Size_follows_the_score_with_the_default_rule()
    {
        _w.Play(TestWorld.Straight("Grow", ("+10", "+10"), ("+90", "+90")));
        // Has to come after Play, which makes the level loadable by name, and before the first
        // frame, so that the running ball is created with these values.
        DefaultSizeRule("Grow");
        _w.Frames(1);
        Assert.Equal(1f, BallScale);

        Assert.True(_w.StepUntil(() => _w.Player.CurrentScore == 11, 5f));
        // Outlasts the one-second growth, so the final size is read. At 11 the gain of 10 is one
        // step of 10: 1 + 1^0.8 = 2.
        _w.Seconds(1.1f);
        Assert.Equal(2f, BallScale, 4);
        Assert.Equal(Player.ScaleAnimationType.None, _w.Player.CurrentScaleAnimationType);

        Assert.True(_w.StepUntil(() => _w.Player.CurrentScore == 101, 5f));
        _w.Seconds(1.1f);
        // At 101 the gain of 100 is ten steps: 1 + 10^0.8 = 7.3096. The power below 1 makes later
        // points add less size than early ones.
        Assert.Equal(1f + MathF.Pow(10f, 0.8f), BallScale, 4);
        Assert.Equal(7.3096f, BallScale, 3);

        _w.Frames(1);
        var label = _w.Level.GetComponentInChildren<TextLabel>()!;
        Assert.Equal("101", label.Text);
        // The label takes 0.8 of the growth, not of the scale: 1 + 6.3096 x 0.8 = 6.048. At scale
        // 1 both are therefore equal.
        Assert.Equal(1f + (BallScale - 1f) * 0.8f, label.Transform.LocalScale.X, 4);
        var ball = _w.Player.Body!.Transform.Position;
        Assert.Equal(ball.Y + BallScale * 1.15f, label.Transform.Position.Y, 3);
    }

    [Fact]
    public void Gate_that_keeps_the_score_plays_a_shrink_from_and_to_the_same_size()
    {
        _w.Play(TestWorld.Straight("Same", ("x1", "x1")));
        _w.Frames(1);
        // The score stays at 1 x 1 = 1 and can't signal the passage, so the log line is awaited
        // instead.
        Assert.True(_w.StepUntil(() => Log.Messages().Any(l => l.StartsWith("[GateManager.OnThroughGate] on through")), 5f));
        Assert.Equal(Player.ScaleAnimationType.Shrink, _w.Player.CurrentScaleAnimationType);
        _w.Seconds(0.1f);
        Assert.Equal(1f, BallScale);
        Assert.Equal(1, _w.Player.CurrentScore);
    }

    [Fact]
    public void Second_gate_during_a_growth_jumps_to_the_first_target_then_animates_on()
    {
        var (name, file) = TestWorld.Straight("Quick", ("+10", "+10"));
        // Close enough behind the first pair to be reached while the one-second growth to 2 is
        // still running.
        file.Gates.Add(new LevelFile.GatePair { Z = 33f, Left = "+90", Right = "+90" });
        _w.Play((name, file));
        DefaultSizeRule(name);
        _w.Frames(1);
        Assert.True(_w.StepUntil(() => _w.Player.CurrentScore == 101, 5f));
        // The second gate ends the first growth at its target, so the next one starts from exactly
        // 2 and not from a size in between.
        Assert.Equal(2f, BallScale, 4);
        Assert.Equal(Player.ScaleAnimationType.Expansion, _w.Player.CurrentScaleAnimationType);
        _w.Frames(5);
        Assert.InRange(BallScale, 2.001f, 7.3f);
    }

    /// <summary>
    /// From a start of 1 the results are 0, -5, 0 and 0. The label shows zero even for -5, and a
    /// division by zero counts as a deadly result instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("-1", "0")]
    [InlineData("-6", "0")]
    [InlineData("/0", "0")]
    [InlineData("x0", "0")]
    public void Gate_result_of_zero_or_less_kills_the_ball_and_shows_zero(string gate, string shown)
    {
        // Both sides carry the same gate, so the outcome doesn't depend on which one the ball
        // takes.
        _w.Play(TestWorld.Straight("Kill", (gate, gate)));
        _w.Frames(1);
        Assert.True(_w.StepUntil(() => _w.Player.IsDead, 5f));
        Assert.Equal(shown, _w.Level.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Contains("[Player.ChangeState] Running -> Dead", Log.Messages());
        float z = _w.Player.Body!.Transform.Position.Z;
        _w.Seconds(0.5f);
        // Only the spin it had keeps it creeping a little: its velocity is held at zero.
        Assert.InRange(_w.Player.Body.Transform.Position.Z - z, -0.05f, 0.05f);
        Assert.Equal(Player.ScaleAnimationType.Shrink, _w.Player.CurrentScaleAnimationType);
        Assert.Equal(1f, BallScale);
    }

    [Fact]
    public void Goal_is_final_through_later_gates_and_a_restart_volume()
    {
        // Fast enough to pass a gate, run off the end of the track and fall into the restart volume before
        // the result sequence reloads the level.
        var (name, file) = TestWorld.Straight("Beyond", 3, 15f, ("-10", "-10"));
        file.ForwardSpeed = 60f;
        _w.Play((name, file));
        _w.Frames(1);
        var player = _w.Player;
        Assert.True(_w.StepUntil(() => player.IsGoal, 5f));
        Assert.True(_w.StepUntil(() => player.Body!.Transform.Position.Y < -5f, 2.4f));

        Assert.Equal(Player.PlayerState.Goal, player.CurrentState);
        Assert.Equal(3, player.CurrentScore);
        // The log proves that the -10 gate was really passed; 3 - 10 would have killed a running
        // ball, yet the score is still 3.
        Assert.Contains("[GateManager.OnThroughGate] on through gate: LeftGate (Gate)", Log.Messages());
        // The whole list is compared, so a later change to Dead or NeedsRestart would fail the
        // test.
        Assert.Equal(["[Player.ChangeState] None -> Running", "[Player.ChangeState] Running -> Goal"],
            Log.Messages().Where(l => l.StartsWith("[Player.ChangeState]")));
    }

    [Fact]
    public void Drag_steers_in_the_same_step_and_a_still_finger_lets_the_side_speed_die()
    {
        // There is no Up event: the finger stays down and still after one move of 0.05.
        var script = new ScriptedInput([
            new ScriptedInput.Event(10, ScriptedInput.Action.Down, new(0.5f, 0.3f)),
            new ScriptedInput.Event(11, ScriptedInput.Action.Move, new(0.55f, 0.3f)),
        ]);
        _w.World.Input.Source = script;
        _w.Play(TestWorld.Straight("Steer", ("+1", "+1")));
        _w.Frames(10);
        Assert.Equal(0f, _w.Player.SideSpeed);
        _w.Frames(1);
        // 0.05 of the screen in one step, times the side factor 850, chased by 0.3 of the way.
        Assert.Equal(0.05f * 850f * 0.3f, _w.Player.SideSpeed, 1);
        Assert.True(_w.Player.Body!.Velocity.X > 10f);
        _w.Seconds(1f);
        // Without new movement the target side speed is zero, and the chase brings the speed down
        // to it although the finger is still pressed.
        Assert.InRange(MathF.Abs(_w.Player.SideSpeed), 0f, 0.01f);
        // The whole drag moves the ball 0.05 x 850 x 0.02 = 0.85 to the side.
        Assert.InRange(_w.Player.Body.Transform.Position.X, 0.7f, 1f);
    }

    [Fact]
    public void Tag_lookup_finds_the_player_two_levels_above_its_bounds()
    {
        _w.Play(TestWorld.Straight("Lookup", ("+1", "+1")));
        _w.Frames(1);
        var bounds = GameObject.FindWithTag(Player.TAG_NAME)!;
        Assert.True(Player.TryGetComponentByTag(bounds, out var player));
        Assert.Same(_w.Player, player);
        // The body belongs to the same ball, but the lookup must fail when started from it.
        Assert.False(Player.TryGetComponentByTag(_w.Player.Body!.GameObject, out _));
    }
}
