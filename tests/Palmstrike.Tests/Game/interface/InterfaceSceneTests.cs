using System.Numerics;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Interface;

/// <summary>The interface around the play in the shipped main scene, driven as a player would.</summary>
public sealed class InterfaceSceneTests
{
    [Fact]
    public void ChargeMeter_ShowsAboveTheHand_AndFillsWithTheCharge()
    {
        using var game = new MainSceneFixture();
        var percentage = game.Asset<FloatVariable>("rechargePercentage");
        game.TickUntil(() => game.Level is not null);
        game.Tick(90);
        var meter = game.Scene.Object("chargeMeter");
        var fill = game.Scene.Object("chargeFill").GetComponent<Image>()!;

        var winArea = game.Engine.Scene.FindWithTag("WinArea")!.Transform.Position;
        var pointer = game.OnScreen(game.Hand.Transform.Position);
        game.Engine.Input.Simulated.Press(pointer);
        game.Tick();
        for (var i = 0; i < 200 && percentage.Value == 0f; i++)
        {
            game.SteerHand(ref pointer, new Vector3(winArea.X, -5.6f, 0f), 0.02f);
        }

        game.TickUntil(() => percentage.Value >= 0.5f, 200);
        game.Tick(6);

        Assert.InRange(fill.FillAmount, percentage.Value - 0.05f, percentage.Value);
        Assert.Equal(1f, meter.GetComponent<CanvasGroup>()!.Alpha);
        var meterRect = meter.GetComponent<RectTransform>()!.ScreenRect;
        var hand = game.OnScreen(game.Hand.Transform.Position);
        Assert.True(meterRect.Y > hand.Y, $"the meter ({meterRect}) should sit above the hand ({hand})");
        Assert.InRange(meterRect.X + (meterRect.Width / 2f), hand.X - 40f, hand.X + 40f);
        Assert.Equal(2, meter.GetComponentsInChildren<Image>().Count(i => i.SceneObject.Name.StartsWith("Mark", StringComparison.Ordinal)));
    }
}
