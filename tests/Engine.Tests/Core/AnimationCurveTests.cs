/*
 * Checks AnimationCurve by evaluating small curves at chosen times: the two ready-made shapes,
 * keys that arrive out of time order, and curves with one key or none.
 */
using Xunit;

namespace Engine.Tests.Core;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Linear_curve_is_a_straight_line_held_at_its_ends(float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    /// <summary>
    /// The values follow 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625, and 0.75 mirrors it
    /// as 1 - 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Ease_in_out_curve_is_flat_at_both_ends_and_symmetric(float time, float expected)
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(expected, curve.Evaluate(time), 5);
        // A flat start gives about 0.000003 here, which rounds to 0 at four places; a straight
        // line would give 0.001 and fail.
        Assert.Equal(0f, curve.Evaluate(0.001f), 4);
    }

    [Fact]
    public void Keys_given_out_of_order_or_added_later_are_evaluated_in_time_order()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 20f, 10f, 10f), new Keyframe(0f, 0f, 10f, 10f));
        Assert.Equal(10f, curve.Evaluate(1f), 4);

        // Halfway between the outer keys the curve was at 10, so reading 5 afterwards shows that
        // the new key is used, not just listed.
        int index = curve.AddKey(new Keyframe(1f, 5f, 10f, 10f));
        Assert.Equal(1, index);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(5f, curve.Evaluate(1f), 4);
    }

    [Fact]
    public void Curve_without_keys_is_zero_and_one_key_is_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(1f, 3f)).Evaluate(-5f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(1f, 3f)).Evaluate(5f));
    }
}
