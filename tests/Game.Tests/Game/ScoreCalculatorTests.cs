/*
 * Pins the integer arithmetic of ScoreCalculator.Calc, which applies one operation and a number to
 * a score. A table covers overflow, truncation and division by zero, and a separate test passes an
 * operation outside the table and reads the warning from the log.
 */
using Engine;
using Xunit;
using static Game.Constants;

namespace Game.Tests.Game;

public sealed class ScoreCalculatorTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Division truncates towards zero, so -7 / 2 is -3, and dividing by 0 gives 0 instead of
    /// throwing. 65536 * 65536 is 2^32, whose low 32 bits are 0. int.MinValue / -1 throws in plain
    /// C#, but here it must wrap to int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(5, CalculateType.Multiply, 3, 15)]
    [InlineData(5, CalculateType.Divide, 2, 2)]
    [InlineData(5, CalculateType.Divide, 0, 0)]
    [InlineData(5, CalculateType.Subtract, 5, 0)]
    [InlineData(5, CalculateType.Divide, -1, -5)]
    [InlineData(7, CalculateType.Divide, 3, 2)]
    [InlineData(-7, CalculateType.Divide, 2, -3)]
    [InlineData(5, CalculateType.Add, 10, 15)]
    [InlineData(5, CalculateType.Add, -7, -2)]
    [InlineData(int.MaxValue, CalculateType.Add, 1, int.MinValue)]
    [InlineData(int.MinValue, CalculateType.Subtract, 1, int.MaxValue)]
    [InlineData(int.MinValue, CalculateType.Divide, -1, int.MinValue)]
    [InlineData(65536, CalculateType.Multiply, 65536, 0)]
    [InlineData(1 << 30, CalculateType.Multiply, 2, int.MinValue)]
    public void Calc_wraps_and_truncates_like32_bit_integers(int score, CalculateType type, int number, int expected) =>
        Assert.Equal(expected, ScoreCalculator.Calc(score, type, number));

    [Fact]
    public void Unknown_operation_warns_and_keeps_the_score()
    {
        Assert.Equal(9, ScoreCalculator.Calc(9, (CalculateType)7, 4));
        Assert.Equal(["invalid calculate type: 7"], Log.Messages(LogLevel.Warning));
    }
}
