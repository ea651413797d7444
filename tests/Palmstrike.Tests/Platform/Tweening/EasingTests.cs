/*
 * Checks Easing.Evaluate against values taken from each curve's closed form. The Kinds table feeds
 * a theory that tests both ends and the points 0.25 and 0.5, and a second test holds the table
 * against the Ease enum, so a kind added without a row fails.
 */
using Palmstrike.Platform.Tweening;

namespace Palmstrike.Tests.Platform.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Constants of the back curves. The one-sided rows use C1 and C3, the InOut row uses C2.
    /// </summary>
    private const double C1 = 1.70158;
    private const double C3 = C1 + 1;
    private const double C2 = C1 * 1.525;

    /// <summary>Each kind with its closed-form value at a quarter and at half of the way.</summary>
    public static TheoryData<Ease, double, double> Kinds => new()
    {
        { Ease.Linear, 0.25, 0.5 },
        { Ease.InSine, 1 - Math.Cos(Math.PI / 8), 1 - Math.Sqrt(0.5) },
        { Ease.OutSine, Math.Sin(Math.PI / 8), Math.Sqrt(0.5) },
        { Ease.InOutSine, (1 - Math.Sqrt(0.5)) / 2, 0.5 },
        { Ease.InQuad, 1.0 / 16, 0.25 },
        { Ease.OutQuad, 7.0 / 16, 0.75 },
        { Ease.InOutQuad, 2.0 / 16, 0.5 },
        { Ease.InCubic, 1.0 / 64, 0.125 },
        { Ease.OutCubic, 37.0 / 64, 0.875 },
        { Ease.InOutCubic, 4.0 / 64, 0.5 },
        { Ease.InQuart, 1.0 / 256, 0.0625 },
        { Ease.OutQuart, 175.0 / 256, 0.9375 },
        { Ease.InOutQuart, 8.0 / 256, 0.5 },
        { Ease.InQuint, 1.0 / 1024, 1.0 / 32 },
        { Ease.OutQuint, 781.0 / 1024, 31.0 / 32 },
        { Ease.InOutQuint, 16.0 / 1024, 0.5 },
        { Ease.InExpo, Math.Pow(2, -7.5), 1.0 / 32 },
        { Ease.OutExpo, 1 - Math.Pow(2, -2.5), 31.0 / 32 },
        { Ease.InOutExpo, 1.0 / 64, 0.5 },
        { Ease.InCirc, 1 - Math.Sqrt(15.0 / 16), 1 - Math.Sqrt(0.75) },
        { Ease.OutCirc, Math.Sqrt(7.0 / 16), Math.Sqrt(0.75) },
        { Ease.InOutCirc, (1 - Math.Sqrt(0.75)) / 2, 0.5 },
        { Ease.InElastic, -Math.Pow(2, -7.5), -1.0 / 64 },
        { Ease.OutElastic, 1 - (Math.Pow(2, -2.5) / 2), 1 + (1.0 / 64) },
        { Ease.InOutElastic, Math.Sin(Math.PI * 13 / 18) / 64, 0.5 },
        { Ease.InBack, (C3 / 64) - (C1 / 16), (C3 / 8) - (C1 / 4) },
        { Ease.OutBack, 1 - (C3 * 27 / 64) + (C1 * 9 / 16), 1 - (C3 / 8) + (C1 / 4) },
        { Ease.InOutBack, 0.25 * (((C2 + 1) * 0.5) - C2) / 2, 0.5 },
        { Ease.InBounce, 1 - 0.97265625, 1 - 0.765625 },
        { Ease.OutBounce, 7.5625 / 16, 0.765625 },
        { Ease.InOutBounce, (1 - 0.765625) / 2, 0.5 },
    };

    /// <summary>
    /// The ends must be exact, while the inner points may differ by 1e-6 because Evaluate works in
    /// floats. For example, OutQuad at a quarter is 1 - 0.75² = 7/16, and InOutCubic is 4 * 0.25³ =
    /// 4/64.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKind_StartsAtZero_EndsAtOne_AndFollowsItsClosedForm(Ease ease, double atQuarter, double atHalf)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(atQuarter, Easing.Evaluate(ease, 0.25f), 1e-6);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 1e-6);
    }

    [Fact]
    public void Table_CoversEveryKind()
    {
        var covered = Kinds.Select(row => (Ease)row[0]).ToHashSet();
        // Unset is left out because it names no curve: a tween with it follows the manager's
        // default ease.
        var missing = Enum.GetValues<Ease>().Where(e => e != Ease.Unset && !covered.Contains(e));
        Assert.Empty(missing);
    }
}
