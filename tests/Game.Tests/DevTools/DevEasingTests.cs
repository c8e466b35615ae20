/*
 * Pins the shape of the two easing curves, OutBack and InOutCubic, by sampling them: their ends
 * and the values held outside 0 to 1, then the overshoot of the one and the symmetry of the other.
 */
using Brindle;
using Xunit;

namespace Game.Tests.DevTools;

public sealed class DevEasingTests
{
    public static TheoryData<string> Easings => new() { nameof(DevEasing.OutBack), nameof(DevEasing.InOutCubic) };

    /// <summary>
    /// Theory rows carry names, which are turned into functions here. Any name other than OutBack
    /// gives InOutCubic, so a new easing in the list needs its own case.
    /// </summary>
    private static Func<float, float> Of(string name) => name == nameof(DevEasing.OutBack) ? DevEasing.OutBack : DevEasing.InOutCubic;

    [Theory]
    [MemberData(nameof(Easings))]
    public void Both_start_at_0_end_at_1_and_hold_outside(string name)
    {
        var f = Of(name);
        Assert.Equal(0f, f(0f), 5);
        Assert.Equal(1f, f(1f), 5);
        Assert.Equal(0f, f(-3f), 5);
        Assert.Equal(1f, f(7f), 5);
    }

    [Fact]
    public void Out_back_rises_fast_passes_the_end_and_settles_back()
    {
        var values = Enumerable.Range(0, 101).Select(i => DevEasing.OutBack(i / 100f)).ToList();
        Assert.True(values[20] > 0.5f);
        Assert.InRange(values.Max(), 1.05f, 1.15f);
        // The peak must come in the second half but before the last sample, so the curve has room
        // to come back down to 1.
        Assert.True(values.IndexOf(values.Max()) is > 50 and < 100);
        Assert.All(values, v => Assert.True(v >= 0f));
    }

    [Fact]
    public void In_out_cubic_starts_and_ends_slowly_and_is_symmetric_about_the_middle()
    {
        Assert.Equal(0.5f, DevEasing.InOutCubic(0.5f), 5);
        Assert.True(DevEasing.InOutCubic(0.1f) < 0.01f);
        for (int i = 0; i <= 100; i++)
        {
            float t = i / 100f;
            // Symmetry about (0.5, 0.5): the value at 0.2 must equal 1 minus the value at 0.8.
            Assert.Equal(1f - DevEasing.InOutCubic(1f - t), DevEasing.InOutCubic(t), 4);
            if (i > 0) Assert.True(DevEasing.InOutCubic(t) >= DevEasing.InOutCubic(t - 0.01f));
        }
    }
}
