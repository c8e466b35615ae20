/*
 * Starts a world's three clocks hours into play and checks that they still advance by the full
 * time stepped.
 */
using Xunit;

namespace Engine.Tests.Core;

public class ClockTests
{
    [Theory]
    [InlineData(4.5)]
    [InlineData(36.0)]
    [InlineData(7 * 24.0)]
    public void The_clocks_keep_their_pace_after_hours_of_play(double hours)
    {
        using var world = new World(1);
        var t = world.TimeState;
        float start = (float)(hours * 3600);
        t.GameTime = t.FixedTime = t.UnscaledTime = start;

        // 300 steps of 0.02 make 6 s. After seven days neighbouring floats lie 0.0625 apart, so
        // adding each step to a plain float would leave it unchanged.
        for (int i = 0; i < 300; i++) world.Step(0.02f);

        // Six seconds later, to within what a float can tell apart at that time.
        float tolerance = MathF.BitIncrement(start) - start + 1e-4f;
        Assert.Equal(start + 6.0, t.FixedTime, tolerance);
        Assert.Equal(start + 6.0, t.GameTime, tolerance);
        Assert.Equal(start + 6.0, t.UnscaledTime, tolerance);
    }
}
