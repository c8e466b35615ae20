using System.Numerics;
using Brindle;
using Xunit;

namespace Game.Tests.DevTools;

public sealed class TapCodeTests
{
    private static readonly int[] Code = [6, 6, 8, 8, 6];

    [Theory]
    [InlineData(new[] { 6, 6, 8, 8, 6 }, new[] { 0f, 0.5f, 1f, 1.5f, 2f }, true)]
    // A wrong tap in the middle resets; the code given in full afterwards still opens.
    [InlineData(new[] { 6, 6, 4, 8, 6, 6, 8, 8, 6 }, new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f, 1.2f, 1.4f, 1.6f }, true)]
    [InlineData(new[] { 6, 6, 8, 2, 6 }, new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f }, false)]
    // Too long a pause before the last tap.
    [InlineData(new[] { 6, 6, 8, 8, 6 }, new[] { 0f, 0.5f, 1f, 1.5f, 2.6f }, false)]
    // After a pause the code starts over with the tap that came late.
    [InlineData(new[] { 6, 6, 6, 6, 8, 8, 6 }, new[] { 0f, 0.5f, 2f, 2.5f, 3f, 3.5f, 4f }, true)]
    public void A_code_opens_only_when_its_cells_come_in_order_and_in_time(int[] cells, float[] times, bool opens)
    {
        var code = new TapCode(Code, 1f);
        var completed = cells.Select((c, i) => code.Tap(c, times[i])).ToList();
        Assert.Equal(opens, completed[^1]);
        Assert.Equal(0, completed.Take(completed.Count - 1).Count(c => c));
    }

    [Theory]
    [InlineData(1f, 959f, 0)]
    [InlineData(539f, 959f, 2)]
    [InlineData(270f, 480f, 4)]
    [InlineData(1f, 1f, 6)]
    [InlineData(539f, 1f, 8)]
    [InlineData(540f, 0f, 8)]
    public void Cells_count_from_the_top_left_row_by_row(float x, float y, int cell) =>
        Assert.Equal(cell, TapCode.CellAt(new Vector2(x, y), 540, 960));

    [Fact]
    public void A_code_must_name_cells_of_the_grid() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new TapCode([6, 9], 1f));
}
