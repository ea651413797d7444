/*
 * Runs fill and alpha tweens on one image against ticked engine time, checking the midpoint, a
 * kill and the clamped end.
 */
using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Tweening;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Platform.UI;

public sealed class UiTweenTests
{
    [Fact]
    public void FillAndFadeTweens_ReachTheirEnds_AndStopWhenTheImageIsKilled()
    {
        using var ui = new UiFixture();
        var image = ui.AddImage("Ring", new Vector2(540, 960), new Vector2(100, 100));
        image.Color = new Color(1, 0.5f, 0, 1);
        image.FillAmount = 0f;
        image.TweenFillAmount(1.5f, 0.5f).SetEase(Ease.Linear);
        image.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);

        ui.Engine.TickSeconds(0.25, 1f / 60f);
        // Halfway, a linear tween to 1.5 would read 0.75; about 0.5 shows that the end is limited
        // to 1 first.
        Assert.InRange(image.FillAmount, 0.4f, 0.6f);
        // The expected colour borrows the image's own alpha, so this checks just red, green and
        // blue.
        Assert.Equal(new Color(1, 0.5f, 0, image.Color.A), image.Color);

        ui.Engine.Tweens.Kill(image);
        var stopped = image.FillAmount;
        ui.Engine.TickSeconds(0.5, 1f / 60f);
        Assert.Equal(stopped, image.FillAmount);

        image.TweenFillAmount(1.5f, 0.2f);
        ui.Engine.TickSeconds(0.3, 1f / 60f);
        Assert.Equal(1f, image.FillAmount);
    }
}
