using Engine;
using Xunit;

namespace Game.Tests.Game;

/// <summary>
/// The shipped levels played through <see cref="Main"/> by the bots, at the app's 60 frames a second. The
/// voxel enemies are left out: they stand at the end of the track, the ball smashes them whatever it
/// scores, and they would make each run many times slower.
/// </summary>
public sealed class BotTests : IDisposable
{
    private const float AppFrame = 1f / 60f;

    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Plays the shipped level at <paramref name="index"/> once; the outcome is the first state after playing.</summary>
    private Main.GameState PlayOnce(int index, IInputSource bot)
    {
        Prefs.SetString(SaveData.SAVE_DATA_KEY, $"{{\"LevelIndex\":{index}}}");
        _w.World.Input.Source = bot;
        _w.PlayShippedLevels(withEnemies: false);
        Assert.True(_w.StepUntil(() => _w.State == Main.GameState.Playing, 1f, AppFrame));
        bool ended = _w.StepUntil(() => _w.State != Main.GameState.Playing, 60f, AppFrame);
        Assert.True(ended, "the level did not end within a minute");
        return _w.State;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Autoplay_bot_clears_every_shipped_level(int index)
    {
        Assert.Equal(Main.GameState.Completed, PlayOnce(index, new AutoplayBot()));
        Assert.InRange(Time.GameTime, 20f, 40f);
        _w.AssertNoErrors();
    }

    [Fact]
    public void Careless_steerer_loses_the_trap_level()
    {
        // Level 5's wall of subtraction stops a ball kept small by both choices before it; a careless player
        // fails the level in about three runs of five.
        var outcomes = Enumerable.Range(1, 6).Select(seed =>
        {
            using var w = new TestWorld(seed);
            Prefs.SetString(SaveData.SAVE_DATA_KEY, "{\"LevelIndex\":4}");
            w.World.Input.Source = new CarelessSteerer(seed);
            w.PlayShippedLevels(withEnemies: false);
            w.StepUntil(() => w.State == Main.GameState.Playing, 1f, AppFrame);
            w.StepUntil(() => w.State != Main.GameState.Playing, 60f, AppFrame);
            return w.State;
        }).ToList();
        Assert.Contains(outcomes, o => o != Main.GameState.Completed);
    }
}
