/*
 * Runs the whole game without a screen and checks how its main state moves between Loading,
 * Playing, Completed and Failed. A test hands level templates to the world, which loads the first
 * of them on the first stepped frame and enters play on the second. From there the ball clears,
 * fails or leaves the level, or the retry button is clicked, and the test steps until the expected
 * state appears. Results are read from the state, the live level object and the captured log,
 * whose lines also prove the order of events and how often a level was loaded.
 */
using Engine;
using Xunit;

namespace Game.Tests.Game;

/// <summary>The game's states as <see cref="Main"/> drives them over real level templates, headless.</summary>
public sealed class MainFlowTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Has no gates, so the ball reaches the goal without steering. Tests use it where they need a
    /// quick win or just a second level.
    /// </summary>
    private static readonly (string, LevelFile) Short = TestWorld.Straight("Short", 1, 20f);

    [Fact]
    public void First_step_loads_the_level_and_the_second_enters_playing()
    {
        _w.Play(TestWorld.Straight("First", ("+5", "+1")));
        _w.Frames(1);
        Assert.Equal(Main.GameState.Loading, _w.State);
        _w.Frames(1);

        // The values printed for a fresh save: index and money start at 0, the three upgrade
        // levels at 1.
        string[] block =
        [
            "========================================",
            "[SaveDataModel] LevelIndex: 0",
            "[SaveDataModel] MoneyBalance: 0",
            "[SaveDataModel] SizeUpLumpCurrentLevel: 1",
            "[SaveDataModel] GainAbsorptionRateCurrentLevel: 1",
            "[SaveDataModel] IncreaseIncomeCurrentLevel: 1",
            "========================================",
        ];
        var expected = new List<string>
        {
            "[Main] on before change state - current state: None, next state: Loading",
            "[Main] change state - on enter: loading state",
            "[LevelManger] LoadLevel - level index: 0, level count: 1",
            "[LevelManger] LoadLevel - current level obj name: First",
        };
        expected.AddRange(block);
        expected.Add("[Player.ChangeState] None -> Running");
        expected.Add("[Main] on before change state - current state: Loading, next state: Playing");
        expected.Add("[Main] change state - on enter: playing state");

        Assert.Equal(block, Log.Messages(LogLevel.Info).SkipWhile(l => !l.StartsWith("=====")).Take(7));
        // The log is compared as a whole from the first state change on, so an extra, missing or
        // reordered line fails the test. The save data is printed after the level is loaded, and
        // the player starts running before the main state turns to Playing.
        Assert.Equal(expected, TestWorld.LinesFrom(expected[0]));
        Assert.Equal(Main.GameState.Playing, _w.State);
        _w.AssertNoErrors();
    }

    [Fact]
    public void Cleared_level_shows_the_result_then_loads_the_next_level_two_and_a_half_seconds_later()
    {
        _w.Play(Short, TestWorld.Straight("Next", 1, 20f));
        Assert.True(_w.StepUntil(() => _w.State == Main.GameState.Completed, 10f));
        float shownAt = Time.GameTime;
        var result = _w.UIManager.CompletedLevelAnimation!;
        Assert.True(result.levelCompleteImg!.Enabled);
        Assert.False(_w.UIManager.FailedLevelAnimation!.levelCompleteImg!.Enabled);

        Assert.True(_w.StepUntil(() => _w.State == Main.GameState.Loading, 5f));
        // The wait is counted in whole frames, so up to two frames beyond 2.5 s are accepted, but
        // nothing earlier.
        Assert.InRange(Time.GameTime - shownAt, 2.5f, 2.5f + 2 * TestWorld.FrameTime);
        Assert.Contains("[LevelManger] NextLevel - level index: 1, level count: 2", Log.Messages());
        Assert.Equal("[LevelManger] LoadLevel - current level obj name: Next", Log.Messages().Last(l => l.Contains("obj name")));
        // By the time Loading is seen, the next level is already in place and the result image
        // hidden again.
        Assert.False(result.levelCompleteImg.Enabled);
        Assert.Single(Log.Messages(), l => l.StartsWith("LevelEnd: t="));
        _w.AssertNoErrors();
    }

    [Fact]
    public void Failed_level_reloads_the_same_level_after_two_seconds()
    {
        // Both sides subtract 5 from a score of 1, so the ball fails whichever gate it meets.
        _w.Play(TestWorld.Straight("Deadly", ("-5", "-5")), Short);
        Assert.True(_w.StepUntil(() => _w.State == Main.GameState.Failed, 10f));
        // Kept so that the test can later tell whether this very object was destroyed.
        var failedLevel = _w.Level;
        float shownAt = Time.GameTime;
        Assert.Contains("[Main.FailedLevelSequence]", Log.Messages());
        Assert.Single(Log.Messages(), l => l.StartsWith("LevelFail: t="));

        Assert.True(_w.StepUntil(() => _w.State == Main.GameState.Loading, 5f));
        Assert.InRange(Time.GameTime - shownAt, 2f, 2f + 2 * TestWorld.FrameTime);
        // The variable still holds a reference. The comparison is true because the engine's
        // objects compare equal to null once destroyed, which a plain reference check would not
        // show.
        Assert.True(failedLevel == null);
        Assert.Equal("Deadly", _w.Level.Name);
        // One child under the root means the failed level was removed, not just covered by the new
        // one. The score is back at its starting 1 as well.
        Assert.Equal(1, _w.LevelManager.LevelRoot!.ChildCount);
        Assert.Equal(1, _w.Player.CurrentScore);
        Assert.DoesNotContain(Log.Messages(), l => l.StartsWith("[LevelManger] NextLevel"));
    }

    [Fact]
    public void Ball_that_leaves_the_track_restarts_the_level_without_result_or_measurement()
    {
        // A drag from the middle to the far right, held there until the release at 40, pushes the
        // ball sideways towards the edge.
        var script = new ScriptedInput([
            new ScriptedInput.Event(5, ScriptedInput.Action.Down, new(0.5f, 0.3f)),
            new ScriptedInput.Event(6, ScriptedInput.Action.Move, new(0.9f, 0.3f)),
            new ScriptedInput.Event(7, ScriptedInput.Action.Move, new(0.99f, 0.3f)),
            new ScriptedInput.Event(40, ScriptedInput.Action.Up, new(0.99f, 0.3f)),
        ]);
        _w.World.Input.Source = script;
        var (name, file) = TestWorld.Straight("Edge", ("+1", "+1"));
        // The file was made by the call just above, so opening its edge doesn't touch a level
        // shared with other tests.
        file.Track[0].Edge = LevelFile.OpenEdge;
        _w.Play((name, file));
        _w.Frames(1);
        var first = _w.Level;
        // Waits for the first level to be destroyed, which marks the reload. Waiting for Loading
        // alone could match the very first load.
        Assert.True(_w.StepUntil(() => first == null, 5f));

        Assert.Equal(Main.GameState.Loading, _w.State);
        Assert.Equal(2, TestWorld.Count("[LevelManger] LoadLevel - current level obj name: Edge"));
        // Leaving the track goes from Running to NeedsRestart and straight to Loading. It passes
        // neither result state, so neither LevelEnd nor LevelFail is written.
        Assert.Contains("[Player.ChangeState] Running -> NeedsRestart", Log.Messages());
        Assert.Contains("[Main] on before change state - current state: Playing, next state: Loading", Log.Messages());
        Assert.DoesNotContain(Log.Messages(), l => l.Contains("completed state") || l.Contains("failed state"));
        Assert.DoesNotContain(Log.Messages(), l => l.StartsWith("LevelEnd") || l.StartsWith("LevelFail"));
    }

    [Fact]
    public void Retry_while_playing_reloads_the_same_level()
    {
        _w.Play(TestWorld.Straight("Again", ("+5", "+1")), Short);
        _w.Seconds(1f);
        var first = _w.Level;
        _w.ClickRetry();
        // The click is seen as a pulse by the next fixed step's watch; the step after requests the reload.
        _w.Frames(3);
        Assert.Equal(1, TestWorld.Count("[Main.OnClickRetryLevelButton]"));
        Assert.Equal(Main.GameState.Loading, _w.State);
        // The level has the same name after the reload, so only the destroyed old object tells
        // that it is a new copy.
        Assert.True(first == null);
        Assert.Equal("Again", _w.Level.Name);
        _w.Frames(1);
        Assert.Equal(Main.GameState.Playing, _w.State);
    }

    [Fact]
    public void Retry_in_the_step_that_clears_the_level_overrides_the_pending_completed_state()
    {
        // A first run finds the frame whose physics puts the ball on the goal; the same seed repeats it exactly.
        int goalFrame;
        using (var probe = new TestWorld())
        {
            probe.Play(Short);
            int frames = 0;
            // Before the first frame there may be no current level. The pattern also fails on
            // null, so the loop simply goes on counting until the player reports the goal.
            while (probe.LevelManager.CurrentLevel is not Level { Player.IsGoal: true })
            {
                probe.Frames(1);
                frames++;
            }
            goalFrame = frames;
        }
        // The probe took over as the current world, so this one has to be made current again. The
        // probe's log lines are cleared too, or the counts below would include its load and its
        // LevelEnd.
        _w.World.MakeCurrent();
        Log.ClearCapture();
        _w.Play(Short);
        // Stops one frame short of the goal, so the click is waiting when the next frame brings
        // the ball there. The level end is still measured once, but the reload replaces the
        // completed state before it is entered.
        _w.Frames(goalFrame - 1);
        _w.ClickRetry();
        _w.Frames(3);

        Assert.True(_w.Level.Player!.CurrentState == Player.PlayerState.Running);
        Assert.Single(Log.Messages(), l => l.StartsWith("LevelEnd: t="));
        Assert.Equal(1, TestWorld.Count("[Main.OnClickRetryLevelButton]"));
        Assert.Equal(2, TestWorld.Count("[LevelManger] LoadLevel - current level obj name: Short"));
        Assert.DoesNotContain(Log.Messages(), l => l.Contains("completed state"));
        Assert.False(_w.UIManager.CompletedLevelAnimation!.levelCompleteImg!.Enabled);
    }

    [Theory]
    [InlineData("Completed")]
    [InlineData("Failed")]
    public void Retry_during_a_result_has_no_effect(string outcome)
    {
        // Either outcome is reached without input. Both gates of the failing level divide by zero,
        // so the side the ball takes doesn't matter.
        _w.Play(outcome == "Completed" ? Short : TestWorld.Straight("Deadly", ("/0", "/0")));
        var state = Enum.Parse<Main.GameState>(outcome);
        Assert.True(_w.StepUntil(() => _w.State == state, 10f));
        _w.ClickRetry();
        _w.Frames(3);
        Assert.Equal(state, _w.State);
        // The retry handler isn't even called during a result, so there is no reload waiting to
        // happen later.
        Assert.Equal(0, TestWorld.Count("[Main.OnClickRetryLevelButton]"));
    }

    [Fact]
    public void After_the_last_level_the_first_comes_again()
    {
        // Stored before play starts, so the first load already reads index 2 and opens the third
        // level. Clearing it moves to index 3, which wraps to 0 in a list of three.
        Prefs.SetString(SaveData.SAVE_DATA_KEY, "{\"LevelIndex\":2}");
        _w.Play(TestWorld.Straight("One", 1, 20f), TestWorld.Straight("Two", 1, 20f), TestWorld.Straight("Three", 1, 20f));
        _w.Frames(1);
        Assert.Equal("Three", _w.Level.Name);
        Assert.True(_w.StepUntil(() => _w.State == Main.GameState.Completed, 10f));
        Assert.True(_w.StepUntil(() => _w.State == Main.GameState.Loading, 5f));
        Assert.Contains("[LevelManger] NextLevel - level index: 0, level count: 3", Log.Messages());
        Assert.Equal("One", _w.Level.Name);
    }

    [Fact]
    public void Sample_level_stays_playing_until_retry()
    {
        // The scene starts over an empty list before the test hands it the sample level.
        _w.ExpectErrors("[RunnerContent] no playable level");
        var template = GameObject.CreateTemplate("Sample");
        template.AddComponent<SampleLevel>();
        Resources.Register("Levels/Sample", template);
        var list = new LevelListScriptableObject { Levels = { template.GetComponent<SampleLevel>()! } };
        _w.Play();
        // The list is swapped before the first frame, because that frame is what loads the level.
        _w.LevelManager.Configure(_w.LevelManager.LevelRoot!, list, enabledDebugLevel: false, debugInitialLevelIndex: 0);
        _w.Seconds(5f);
        Assert.Equal(Main.GameState.Playing, _w.State);
        Assert.True(((SampleLevel)_w.LevelManager.CurrentLevel!).IsStartedLevel);
        _w.ClickRetry();
        _w.Frames(3);
        // One load at the start and one from the retry. The five seconds of play between them add
        // none.
        Assert.Equal(2, TestWorld.Count("[LevelManger] LoadLevel - current level obj name: Sample"));
    }

    [Fact]
    public void Each_load_registers_the_new_levels_physics_root()
    {
        _w.Play(Short);
        _w.Frames(1);
        var locator = Utilities.ServiceLocator.Instance!;
        // The locator is expected to follow the live level. After the retry it must give the new
        // level's root, since the first one belongs to the level that was replaced.
        var first = locator.Resolve<PhysicsRoot>();
        Assert.Same(_w.Level.GetComponentInChildren<PhysicsRoot>(), first);
        _w.ClickRetry();
        _w.Frames(3);
        Assert.NotSame(first, locator.Resolve<PhysicsRoot>());
        Assert.Same(_w.Level.GetComponentInChildren<PhysicsRoot>(), locator.Resolve<PhysicsRoot>());
    }
}
