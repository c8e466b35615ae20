/*
 * Plays the shipped levels twice with equal seeds and inputs and compares the captured logs, to
 * which Run adds the ball's final position and score. Each run has its own world and a fixed step
 * of 1/60 second.
 */
using Engine;
using Xunit;

namespace Game.Tests.Game;

/// <summary>A run is reproducible: the same seed and the same input give the same log, line for line.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Takes a factory, so that each run starts with a fresh input source and no progress left over
    /// from the last.
    /// </summary>
    private static List<string> Run(int seed, Func<IInputSource> input, float seconds)
    {
        using var w = new TestWorld(seed);
        // Saved before the levels are started, so that play begins at index 2.
        Prefs.SetString(SaveData.SAVE_DATA_KEY, "{\"LevelIndex\":2}");
        w.World.Input.Source = input();
        w.PlayShippedLevels();
        w.Seconds(seconds, 1f / 60f);
        var lines = Log.Messages();
        lines.Add($"ball {w.Player.Body!.Transform.Position} score {w.Player.CurrentScore}");
        return lines;
    }

    private static ScriptedInput Script() => new(ScriptedInput.Parse("""
        30 down 0.5 0.3
        40 move 0.62 0.3
        90 move 0.45 0.3
        200 up 0.45 0.3
        420 down 0.5 0.3
        460 move 0.3 0.3
        600 up 0.3 0.3
        """, "replay"));

    [Fact]
    public void Same_seed_and_input_script_give_the_same_log()
    {
        var first = Run(7, Script, 25f);
        var second = Run(7, Script, 25f);
        // Makes sure that the equal logs contain real play.
        Assert.Contains(first, l => l.StartsWith("[GateManager.OnThroughGate] on through gate"));
        Assert.Equal(first, second);
    }

    [Fact]
    public void Same_seed_gives_the_same_careless_run_through_level_changes()
    {
        var first = Run(3, () => new CarelessSteerer(3), 40f);
        Assert.True(first.Count(l => l == "[Main] change state - on enter: loading state") >= 2);
        Assert.Equal(first, Run(3, () => new CarelessSteerer(3), 40f));
    }
}
