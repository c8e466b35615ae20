/*
 * Checks two kinds of small helper that are driven one call at a time: chasers, which move a value
 * toward a target on each Update, and flag watchers, which report a change of a boolean on the
 * sample that brings it. The watcher tests pass samples in as strings through Feed and compare the
 * edges it reads back.
 */
using System.Numerics;
using Utilities;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class ChaserAndWatcherTests
{
    /// <summary>
    /// From 0 toward 8 with a multiplier of 0.5, each update halves what is left: 4, 6, 7, 7.5.
    /// With 1 the target is reached at once, and with 0 the value stays put.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 4f, 6f, 7f, 7.5f })]
    [InlineData(1f, new[] { 8f, 8f })]
    [InlineData(0f, new[] { 0f, 0f })]
    public void Scalar_chaser_covers_its_fraction_of_the_remaining_distance_per_update(float multiplier, float[] expected)
    {
        var chaser = new TargetValueChaserV1(8f, multiplier, 0f);
        var values = new List<float>();
        foreach (var _ in expected)
        {
            chaser.Update();
            values.Add(chaser.GetCurrentValue());
        }
        Assert.Equal(expected, values);
    }

    [Fact]
    public void Vector_chasers_move_each_component_and_sync_jumps_without_motion()
    {
        var v2 = new TargetValueChaserV2(new Vector2(8f, -4f), 0.5f, Vector2.Zero);
        var v3 = new TargetValueChaserV3(new Vector3(2f, 4f, -8f), 0.25f, new Vector3(2f, 0f, 0f));
        v2.Update();
        v3.Update();
        Assert.Equal(new Vector2(4f, -2f), v2.GetCurrentValue());
        Assert.Equal(new Vector3(2f, 1f, -2f), v3.GetCurrentValue());

        // Sync sets the current and the target value together, so the next update has no distance
        // left to cover.
        v3.Sync(Vector3.One);
        v3.Update();
        Assert.Equal(Vector3.One, v3.GetCurrentValue());
        Assert.Equal(Vector3.One, v3.GetTargetValue());

        v2.SetTargetValue(new Vector2(10f, 10f));
        v2.SetCurrentValue(Vector2.Zero);
        v2.SetDeltaMultiplier(0.1f);
        // A tenth of the way from 0 to 10 is 1, so the new target, start and multiplier have all
        // taken effect.
        v2.Update();
        Assert.Equal(new Vector2(1f, 1f), v2.GetCurrentValue());
    }

    // Samples and flags as strings: "T"/"F" per sample fed, "1"/"0" per sample flagged.
    [Theory]
    [InlineData(false, true, "TTFT", "1001")]
    [InlineData(false, false, "TF", "11")]
    [InlineData(false, false, "TTFF", "1010")]
    [InlineData(true, true, "FT", "01")]
    [InlineData(true, false, "TTF", "001")]
    public void Flag_watcher_flags_an_edge_for_exactly_the_sample_that_sees_it(bool initial, bool onlyRising, string fed, string expected)
    {
        // With rising edges only, "TTFT" from false gives "1001": the second T changes nothing and
        // the fall is passed over, but it lets the last T count as a new rise.
        var watcher = new FlagWatcher(initial, onlyRising);
        Assert.Equal(expected, Feed(watcher, fed));
    }

    [Theory]
    [InlineData("TFT", "100")]
    [InlineData("FTFTT", "01000")]
    [InlineData("FFF", "000")]
    public void Once_flag_watcher_reports_at_most_one_rising_edge_in_its_life(string fed, string expected)
    {
        var watcher = new OnceFlagWatcher();
        Assert.Equal(expected, Feed(watcher, fed));
        // Once its edge is spent the watcher holds its flag at false, even when the last sample
        // fed was true, as in "FTFTT".
        if (expected.Contains('1')) Assert.False(watcher.CurrentFlag);
    }

    [Fact]
    public void Set_value_changes_the_flag_without_an_edge_and_init_restores_the_initial_flag()
    {
        var watcher = new FlagWatcher(false, false);
        watcher.Watch(true);
        Assert.True(watcher.IsFlagged);

        // Setting the value also clears the edge just reported, and the next false sample matches
        // the new value, so no fall is flagged.
        watcher.SetValue(false);
        Assert.False(watcher.IsFlagged);
        Assert.False(watcher.CurrentFlag);
        watcher.Watch(false);
        Assert.False(watcher.IsFlagged);

        watcher.SetValue(true);
        // Back to the false given at construction. Had the true set above remained, the false
        // sample below would be flagged as a fall.
        watcher.Init();
        Assert.False(watcher.CurrentFlag);
        watcher.Watch(false);
        Assert.False(watcher.IsFlagged);
    }

    private static string Feed(FlagWatcher watcher, string fed)
    {
        var flagged = "";
        foreach (char c in fed)
        {
            watcher.Watch(c == 'T');
            // Read right after each sample, because the next call to Watch replaces the result.
            flagged += watcher.IsFlagged ? '1' : '0';
        }
        return flagged;
    }
}
