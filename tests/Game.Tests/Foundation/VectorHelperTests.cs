/*
 * Checks vector, geometry, easing, bounds, random and averaging helpers against worked results.
 * Most cases sit in two tables of name, delayed call and expected text, which a theory hands one
 * by one to a shared assertion; the text form lets a single table mix numbers, vectors and lists.
 * The random helpers are tested by replaying a seed, and the sliding average by pushing values in
 * turn. Several rows fix what happens on degenerate input, where NaN or infinity is the expected
 * answer and not an exception.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Utilities;
using Xunit;

namespace Game.Tests.Foundation;

public sealed class VectorHelperTests : IDisposable
{
    private readonly FoundationWorld _world = new(seed: 3);

    public void Dispose() => _world.Dispose();

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The calls are wrapped in lambdas so that they run inside the test and not while the table is
    /// built. AddY with two amounts adds both: 2 + 1 + 2 = 5. SignedPower raises the size and puts
    /// the sign back, so -4 to the power 0.5 gives -2 instead of NaN. Dividing by a zero part gives
    /// Infinity, and averaging nothing is 0 / 0, hence NaN in each part.
    /// </summary>
    public static TheoryData<string, Func<object?>, string> Vector3Cases => new()
    {
        { "Fill", () => Vector3Utilities.Fill(2f), "<2, 2, 2>" },
        { "Add vectors and a scalar", () => new[] { Vector3Utilities.Add(V(1, 2, 3), V(1, 1, 1)), Vector3Utilities.Add(V(1, 2, 3), 0.5f) }, "<2, 3, 4>,<1.5, 2.5, 3.5>" },
        { "AddY once and twice", () => new[] { Vector3Utilities.AddY(V(1, 2, 3), 1f), Vector3Utilities.AddY(V(1, 2, 3), 1f, 2f) }, "<1, 3, 3>,<1, 5, 3>" },
        { "ReplaceY", () => Vector3Utilities.ReplaceY(V(1, 2, 3), -7f), "<1, -7, 3>" },
        { "Multiply by scalar, two and three vectors", () => new[] { Vector3Utilities.Multiply(V(1, 2, 3), 2f), Vector3Utilities.Multiply(V(1, 2, 3), V(2, 3, 4)), Vector3Utilities.Multiply(V(1, 2, 3), V(2, 3, 4), V(0, 1, -1)) }, "<2, 4, 6>,<2, 6, 12>,<0, 6, -12>" },
        { "Divide unguarded", () => Vector3Utilities.Divide(V(1, 6, 1), V(2, 3, 0)), "<0.5, 2, Infinity>" },
        { "SignedPower keeps signs and counts 0 as positive", () => Vector3Utilities.SignedPower(V(-4, 0, 9), 0.5f), "<-2, 0, 3>" },
        { "Clamp", () => Vector3Utilities.Clamp(V(-5, 0.5f, 5), -1f, 1f), "<-1, 0.5, 1>" },
        { "Clamp01", () => Vector3Utilities.Clamp01(V(-5, 0.25f, 5)), "<0, 0.25, 1>" },
        { "Average of array, list and mapped list", () => new[] { Vector3Utilities.Average(new[] { V(0, 0, 0), V(2, 4, 6) }), Vector3Utilities.Average(new List<Vector3> { V(1, 1, 1), V(3, 3, 3) }), Vector3Utilities.Average(new List<float> { 1f, 3f }, Vector3Utilities.Fill) }, "<1, 2, 3>,<2, 2, 2>,<2, 2, 2>" },
        { "Average of empty inputs", () => new[] { Vector3Utilities.Average(Array.Empty<Vector3>()), Vector3Utilities.Average(new List<Vector3>()) }, "<NaN, NaN, NaN>,<NaN, NaN, NaN>" },
        { "MaxElement and MinElement", () => new[] { Vector3Utilities.MaxElement(V(1, 7, -3)), Vector3Utilities.MinElement(V(1, 7, -3)) }, "7,-3" },
    };

    [Theory]
    [MemberData(nameof(Vector3Cases))]
    public void Vector3_helpers_give_the_tabled_results(string operation, Func<object?> run, string expected)
        => Show.AssertCase(operation, run, expected);

    /// <summary>
    /// The nearest point lies on the endless line, so x = 5 is returned although the segment stops
    /// at 2. InverseLerp projects and then limits: (1, 9, 0) on (4, 0, 0) is 4 / 16 = 0.25, and
    /// equal ends give 0 / 0. TableCurve with 0, 1, 2, 4 climbs to 1, stays flat from 1 to 2 and
    /// falls to 0 at 4, so 3 gives 0.5. AdjustDecimalPoint floors towards negative infinity: -1.21
    /// becomes -12.1, then -13, then -1.3.
    /// </summary>
    public static TheoryData<string, Func<object?>, string> GeometryCases => new()
    {
        { "Nearest point beyond the segment", () => VectorUtilities.GetNearestPointOnLine(V(5, 3, 0), V(0, 0, 0), V(2, 0, 0)), "<5, 0, 0>" },
        { "Nearest point with coincident ends", () => VectorUtilities.GetNearestPointOnLine(V(5, 3, 0), V(1, 1, 1), V(1, 1, 1)), "<1, 1, 1>" },
        { "InverseLerp projects and limits", () => new[] { VectorUtilities.InverseLerp(V(0, 0, 0), V(4, 0, 0), V(1, 9, 0)), VectorUtilities.InverseLerp(V(0, 0, 0), V(4, 0, 0), V(-3, 0, 0)), VectorUtilities.InverseLerp(V(0, 0, 0), V(4, 0, 0), V(9, 0, 0)) }, "0.25,0,1" },
        { "InverseLerp of equal ends", () => VectorUtilities.InverseLerp(V(1, 1, 1), V(1, 1, 1), V(2, 0, 0)), "NaN" },
        { "TableCurve", () => new[] { -1f, 0.5f, 1f, 1.5f, 2f, 3f, 5f }.Select(v => MathUtilities.TableCurve(v, 0f, 1f, 2f, 4f)), "0,0.5,1,1,1,0.5,0" },
        { "AdjustDecimalPoint floors", () => new[] { MathUtilities.AdjustDecimalPoint(3.149f, 2), MathUtilities.AdjustDecimalPoint(-1.21f, 1), MathUtilities.AdjustDecimalPoint(7.9f, 0) }, "3.14,-1.3,7" },
        { "GetSurfaceArea", () => MathUtilities.GetSurfaceArea(2f), $"{2f * 12.566371f * 2f}" },
        { "GetAngleByDirection clockwise from up", () => new[] { MathUtilities.GetAngleByDirection(0, 1), MathUtilities.GetAngleByDirection(1, 0), MathUtilities.GetAngleByDirection(0, -1), MathUtilities.GetAngleByDirection(-1, 0) }, "0,90,180,-90" },
        { "EaseInQuad", () => new[] { -1f, 0.5f, 2f }.Select(EasingFunctions.EaseInQuad), "0,0.25,1" },
        { "EaseOutQuad", () => new[] { -1f, 0.5f, 2f }.Select(EasingFunctions.EaseOutQuad), "0,0.75,1" },
        { "MergeBounds of two boxes", () => { var b = BoundsUtilities.MergeBounds(Bounds.FromMinMax(V(0, 0, 0), V(1, 1, 1)), Bounds.FromMinMax(V(2, 2, 2), V(3, 3, 3))); return new[] { b.Center, b.Size }; }, "<1.5, 1.5, 1.5>,<3, 3, 3>" },
        { "MergeBounds folds an array and a list", () => { var boxes = new[] { new Bounds(V(0, 0, 0), V(2, 2, 2)), new Bounds(V(5, 0, 0), V(2, 2, 2)), new Bounds(V(0, -4, 0), V(1, 1, 1)) }; return new[] { BoundsUtilities.MergeBounds(boxes).Min, BoundsUtilities.MergeBounds(boxes.ToList()).Max }; }, "<-1, -4.5, -1>,<6, 1, 1>" },
        { "Scale keeps the centre", () => { var b = BoundsUtilities.Scale(new Bounds(V(1, 2, 3), V(2, 2, 2)), V(1, 2, 0.5f)); return new[] { b.Center, b.Size }; }, "<1, 2, 3>,<2, 4, 1>" },
    };

    /// <summary>
    /// In the folded bounds case, the lowest y comes from the third box (-4 - 0.5 = -4.5) and the
    /// highest x from the second (5 + 1 = 6), so leaving out any later box changes the result.
    /// </summary>
    [Theory]
    [MemberData(nameof(GeometryCases))]
    public void Geometry_helpers_give_the_tabled_results(string operation, Func<object?> run, string expected)
        => Show.AssertCase(operation, run, expected);

    [Fact]
    public void Random_vectors_and_rotations_draw_x_then_y_then_z_from_the_shared_source()
    {
        // The expected values are drawn by hand, then the same seed is set again before the helper
        // runs. Exact equality holds only if the helper makes the same draws in the same order, so
        // reordering its axes breaks seeded results.
        GameRandom.InitState(11);
        float x = GameRandom.Range(0f, 1f), y = GameRandom.Range(10f, 20f), z = GameRandom.Range(-5f, -4f);
        GameRandom.InitState(11);
        Assert.Equal(V(x, y, z), Vector3Utilities.RandomRange(V(0, 10, -5), V(1, 20, -4)));

        GameRandom.InitState(12);
        // All three ranges are alike here, so only the order of the draws tells the axes apart.
        float a = GameRandom.Range(-2f, 2f), b = GameRandom.Range(-2f, 2f), c = GameRandom.Range(-2f, 2f);
        GameRandom.InitState(12);
        Assert.Equal(V(a, b, c), Vector3Utilities.RandomRange(-2f, 2f));

        GameRandom.InitState(13);
        // C# evaluates arguments from left to right, which makes these draws x, then y, then z.
        var euler = MathEx.Euler(GameRandom.Range(-180f, 180f), GameRandom.Range(-180f, 180f), GameRandom.Range(-180f, 180f));
        GameRandom.InitState(13);
        Assert.Equal(euler, QuaternionUtilities.RandomQuaternion());
    }

    [Fact]
    public void Sliding_average_fills_on_the_first_push_and_then_drops_the_oldest()
    {
        var accumulator = new Vector3Accumulator(3);
        // Before any push there is nothing to average and the result is NaN, so callers must push
        // or fill first.
        Assert.True(float.IsNaN(accumulator.AverageVector.X));
        Vector3 a = V(3, 0, 0), b = V(0, 3, 0), c = V(0, 0, 3), d = V(6, 6, 6);

        var averages = new List<Vector3>();
        foreach (var v in new[] { a, b, c, d })
        {
            accumulator.Push(v);
            averages.Add(accumulator.AverageVector);
        }

        // The first push fills all three slots, so the average is a itself and not a / 3. Then b
        // gives (2, 1, 0), c gives (1, 1, 1), and d pushes out the last a for (2, 3, 3).
        Assert.Equal(new[] { a, (a + a + b) / 3f, (a + b + c) / 3f, (b + c + d) / 3f }, averages);

        // Fill replaces the whole window, so no trace of the earlier pushes remains in the
        // average.
        accumulator.Fill(V(1, 2, 3));
        Assert.Equal(V(1, 2, 3), accumulator.AverageVector);
    }
}
