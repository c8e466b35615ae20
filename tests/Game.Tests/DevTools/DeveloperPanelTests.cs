/*
 * Runs the developer panel against the game's main scene with three short levels. Start feeds a
 * script of taps to the input, plays the levels, attaches the panel and steps until play has
 * begun; the tests then drive the panel by taps or by direct calls. Results are read from the time
 * scale, the ball's position and speed, the log and the panel's own state. The open panel and the
 * free camera each hold play paused, so time runs again only when both are off.
 */
using Brindle;
using Engine;
using Xunit;

namespace Game.Tests.DevTools;

/// <summary>The developer tools in the real game scene: the tap code, the panel's pause and blocker, and its actions.</summary>
public sealed class DeveloperPanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own world and
    /// disposes of it afterwards.
    /// </summary>
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Quick taps, the first down at frame 20, each three frames long and <paramref name="gap"/> frames after the one before; "L" is the bottom left corner, "R" the bottom right.</summary>
    private static string Taps(string corners, int gap = 15)
    {
        var lines = new List<string>();
        for (int i = 0; i < corners.Length; i++)
        {
            // Positions are fractions of the screen, measured from the bottom left.
            string at = corners[i] == 'L' ? "0.08 0.06" : "0.92 0.06";
            // "LR" with a gap of 15 gives down at 20, up at 23, down at 35 and up at 38. The gap
            // must be more than 3, or a tap would begin before the last one ended.
            int frame = 20 + i * gap;
            lines.Add($"{frame} down {at}");
            lines.Add($"{frame + 3} up {at}");
        }
        return string.Join("\n", lines);
    }

    private DeveloperPanel Start(string script = "")
    {
        // The script is in place before the levels are played, so no frame of the game runs on
        // other input.
        _w.World.Input.Source = new ScriptedInput(ScriptedInput.Parse(script, "taps.txt"));
        var main = _w.Play(
            TestWorld.Straight("first", ("+5", "-4"), ("x2", "+1")),
            TestWorld.Straight("second", ("+1", "+2")),
            TestWorld.Straight("third", ("+3", "+4")));
        var panel = DeveloperTools.AttachTo(main);
        _w.StepUntil(() => _w.State == Main.GameState.Playing, 1f);
        return panel;
    }

    [Fact]
    public void The_tap_code_opens_the_panel_and_pauses_play_without_steering_or_pressing_a_button()
    {
        var panel = Start(Taps("LLRRL"));
        // The fifth tap goes down at frame 20 + 4 * 15 = 80 and up at 83, so 100 frames cover the
        // whole code.
        _w.Frames(100);

        Assert.True(panel.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, _w.Player.Body!.Transform.Position.X, 3);
        Assert.Equal(0, TestWorld.Count("[Main.OnClickRetryLevelButton]"));
        float z = _w.Player.Body.Transform.Position.Z;
        _w.Frames(20);
        // Compared exactly: a paused ball must not move at all in 20 frames.
        Assert.Equal(z, _w.Player.Body.Transform.Position.Z);
        _w.AssertNoErrors();
    }

    /// <summary>
    /// Two rows have the wrong corners at the right pace; the third has the right corners but 60
    /// frames between taps.
    /// </summary>
    [Theory]
    [InlineData("LLRRR", 15)]
    [InlineData("LRLRL", 15)]
    [InlineData("LLRRL", 60)]
    public void A_wrong_or_slow_code_leaves_the_panel_closed(string corners, int gap)
    {
        var panel = Start(Taps(corners, gap));
        // Runs past the last tap at either pace: 105 frames with a gap of 15, and 330 with a gap
        // of 60, whose last tap ends at frame 263.
        _w.Frames(20 + corners.Length * gap + 10);
        Assert.False(panel.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void While_the_panel_is_open_a_tap_on_the_retry_button_does_not_reach_it()
    {
        // The retry button sits in the top left corner.
        var panel = Start("30 down 0.115 0.919\n33 up 0.115 0.919");
        panel.Open();
        _w.Frames(40);
        Assert.Equal(0, TestWorld.Count("[Main.OnClickRetryLevelButton]"));
        panel.Close();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Jumping_to_a_level_closes_the_panel_and_loads_it_through_the_loading_state()
    {
        var panel = Start();
        panel.Open();
        // Three levels have indices 0 to 2, so 3 is refused, and a refused jump leaves the panel
        // open.
        Assert.False(panel.JumpToLevel(3));
        Assert.True(panel.IsOpen);

        Assert.True(panel.JumpToLevel(2));
        Assert.False(panel.IsOpen);
        _w.Frames(3);
        var lines = TestWorld.LinesFrom("[Main.JumpToLevel] level index: 2");
        string[] expected =
        [
            "[Main] on before change state - current state: Playing, next state: Loading",
            "[Main] change state - on enter: loading state",
            "[LevelManger] LoadLevel - level index: 2, level count: 3",
            "[LevelManger] LoadLevel - current level obj name: third",
            "[Main] on before change state - current state: Loading, next state: Playing",
        ];
        // Other log lines are dropped but order and repeats are kept, so a level loaded twice or a
        // state entered out of turn fails.
        Assert.Equal(expected, lines.Where(expected.Contains).ToArray());
        Assert.Equal(2, _w.LevelManager.CurrentLevelIndex);
        Assert.Equal(Main.GameState.Playing, _w.State);
    }

    [Fact]
    public void The_bot_steers_while_on_and_hands_the_ball_back_when_off()
    {
        var panel = Start();
        panel.Open();
        panel.ToggleBot();
        // The open panel pauses play, so the bot can't move the ball until it is closed.
        panel.Close();
        // The bot takes the +5 on the left of the first pair; a ball left alone would roll straight on.
        Assert.True(_w.StepUntil(() => _w.Player.CurrentScore == 6, 10f));
        Assert.True(_w.Player.Body!.Transform.Position.X < -1f);

        panel.ToggleBot();
        // The ball may still be moving sideways when the bot lets go, so it gets 60 frames to
        // settle.
        _w.Frames(60);
        Assert.Equal(0f, _w.Player.SideSpeed, 2);
    }

    [Fact]
    public void Slow_motion_runs_the_game_slower_once_the_panel_is_closed()
    {
        var panel = Start();
        panel.Open();
        panel.CycleSlowMotion();
        _w.Frames(2);
        // The chosen speed waits while the panel is open: its pause wins, and the 0.5 shows only
        // after closing.
        Assert.Equal(0f, Time.TimeScale);
        panel.Close();
        _w.Frames(2);
        Assert.Equal(0.5f, Time.TimeScale);
        float z = _w.Player.Body!.Transform.Position.Z;
        _w.Frames(50);
        // Half speed is seen in the distance too: at full speed the same 50 frames would cover
        // about twice as much, beyond this range.
        Assert.InRange(_w.Player.Body.Transform.Position.Z - z, 4f, 6f);

        // Two more steps complete the cycle, three in all, and bring back normal speed.
        panel.CycleSlowMotion();
        panel.CycleSlowMotion();
        _w.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_free_camera_keeps_play_paused_and_the_panel_stays_above_its_receiver()
    {
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var panel = Start();
        panel.ToggleFreeCamera();
        Assert.True(panel.FreeCameraOn);
        // The free camera is switched on without opening the panel, so the pause checked below
        // comes from the camera alone.
        Assert.False(panel.IsOpen);
        _w.Frames(20);
        Assert.Equal(0f, Time.TimeScale);

        panel.Open();
        _w.Frames(20);
        var close = _w.World.FindObjectsOfType<UIButton>().Single(b => b.Name == "Developer Close Button");
        // The first hit is the topmost, so the button can still be pressed although the free
        // camera's receiver is on screen too.
        Assert.Same(close, UIEventSystem.RaycastAll(close.ScreenRect.Center)[0]);

        panel.Close();
        panel.ToggleFreeCamera();
        _w.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_frame_statistics_overlay_is_switched_on_and_off()
    {
        // The overlay is not handed to the panel; the toggle has to find it in the scene.
        var overlay = new GameObject("Frame Stats").AddComponent<FrameStatsOverlay>();
        var panel = Start();
        panel.ToggleFrameStats();
        Assert.True(overlay.Shown);
        panel.ToggleFrameStats();
        Assert.False(overlay.Shown);
    }
}
