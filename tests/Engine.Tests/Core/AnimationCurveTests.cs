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
    public void LinearCurveIsAStraightLineHeldAtItsEnds(float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOutCurveIsFlatAtBothEndsAndSymmetric(float time, float expected)
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(expected, curve.Evaluate(time), 5);
        Assert.Equal(0f, curve.Evaluate(0.001f), 4);
    }

    [Fact]
    public void KeysGivenOutOfOrderOrAddedLaterAreEvaluatedInTimeOrder()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 20f, 10f, 10f), new Keyframe(0f, 0f, 10f, 10f));
        Assert.Equal(10f, curve.Evaluate(1f), 4);

        int index = curve.AddKey(new Keyframe(1f, 5f, 10f, 10f));
        Assert.Equal(1, index);
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(5f, curve.Evaluate(1f), 4);
    }

    [Fact]
    public void CurveWithoutKeysIsZeroAndOneKeyIsConstant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(1f, 3f)).Evaluate(-5f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(1f, 3f)).Evaluate(5f));
    }
}
