/*
 * Checks how a 540 x 960 window is fitted to a monitor: at height 768 it gets 768 * 0.9 = 691 high
 * and 389 wide.
 */
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class WindowFitTests
{
    /// <summary>
    /// A height of 1080 allows 972, so the window keeps its size; it is never enlarged, and a
    /// monitor height of 0 leaves it alone too.
    /// </summary>
    [Theory]
    [InlineData(768, 389, 691)]
    [InlineData(720, 364, 648)]
    [InlineData(1080, 540, 960)]
    [InlineData(1440, 540, 960)]
    [InlineData(0, 540, 960)]
    public void A_portrait_window_is_shrunk_to_nine_tenths_of_a_short_monitor_keeping_its_shape(int monitorHeight, int width, int height)
    {
        var (w, h) = GameWindow.FittedSize(540, 960, monitorHeight, 0.9f);
        Assert.Equal((width, height), (w, h));
        Assert.Equal(9f / 16f, (float)w / h, 2);
    }
}
