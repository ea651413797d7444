using Palmstrike.Platform.Animation;

namespace Palmstrike.Tests.Platform.Animation;

public sealed class AnimationCurveTests
{
    // A segment of 2 s rising from 0 (leaving at slope 2) to 1 (arriving at slope -1), then flat to 3 s.
    private static readonly AnimationCurve Sloped = new(
        new Keyframe(0f, 0f, 0f, 2f),
        new Keyframe(2f, 1f, -1f, 0f),
        new Keyframe(3f, 1f));

    [Theory]
    [InlineData(0.5f, 0.8125f)] // s = 1/4: h01 = 0.15625, h10·2·2 = 0.5625, h11·2·(−1) = 0.09375
    [InlineData(1f, 1.25f)] // s = 1/2: h01 = 0.5, h10·2·2 = 0.5, h11·2·(−1) = 0.25
    [InlineData(2f, 1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(-4f, 0f)] // before the first key: its value
    [InlineData(9f, 1f)] // after the last key: its value
    public void Evaluate_FollowsTheHermiteSegments_AndClampsOutside(float time, float expected)
    {
        Assert.Equal(expected, Sloped.Evaluate(time), 5);
    }

    [Fact]
    public void Helpers_MakeLineEaseAndConstant()
    {
        var line = AnimationCurve.Linear(1f, 2f, 3f, 6f);
        Assert.Equal(3f, line.Evaluate(1.5f), 5);
        Assert.Equal(5f, line.Evaluate(2.5f), 5);

        // Flat tangents: h01(1/4) = 0.15625 of the rise, and symmetric about the middle.
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 10f);
        Assert.Equal(1.5625f, ease.Evaluate(0.25f), 5);
        Assert.Equal(5f, ease.Evaluate(0.5f), 5);
        Assert.Equal(8.4375f, ease.Evaluate(0.75f), 5);

        var constant = AnimationCurve.Constant(0f, 2f, 7f);
        Assert.Equal(7f, constant.Evaluate(1.3f));
        Assert.Equal(2f, constant.EndTime);
    }

    [Fact]
    public void EdgeCases_EmptySingleStepAndUnorderedKeys()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(1f, 4f)).Evaluate(0f));

        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));

        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f));
        curve.AddKey(1f, 10f);
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(10f, curve.Evaluate(1f));
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1f));
    }
}
