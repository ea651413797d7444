/*
 * Follows the ChargeBandGlow component through a press, a charge, a release and a demonstration,
 * and measures its images against the charging limits. Two things are checked apart: Level, the
 * state a band is in, and the image's alpha and activity, which are given some frames to catch up.
 * The Glow helper fetches the component from the scene, and the Bands array lets one check run
 * over the four bands.
 */
using System.Numerics;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Interface;

/// <summary>The charge bands' glow: where to hold, faint while the hand is dragged, bright where it charges, gone otherwise.</summary>
public sealed class ChargeBandGlowTests
{
    /// <summary>
    /// Whoever adds a band to the enum has to add it here too, or the checks over the bands pass it
    /// by.
    /// </summary>
    private static readonly ChargeBand[] Bands = [ChargeBand.Left, ChargeBand.Right, ChargeBand.Bottom, ChargeBand.Top];

    [Fact]
    public void Glow_IsOffUntilAPress_FaintWhileDragging_BrightInTheChargingBand_AndGoneAtTheRelease()
    {
        using var game = new MainSceneFixture();
        game.Tick(120);
        var glow = Glow(game);
        Assert.All(Bands, b => Assert.Equal(BandGlowLevel.Off, glow.Level(b)));
        Assert.All(Bands, b => Assert.False(glow.ImageOf(b).SceneObject.ActiveInHierarchy));

        var pointer = game.OnScreen(game.Hand.Transform.Position);
        game.Engine.Input.Simulated.Press(pointer);
        game.Tick(20);
        Assert.All(Bands, b => Assert.Equal(BandGlowLevel.Faint, glow.Level(b)));
        // Twenty frames after the press the alpha has to lie within this range; the bright band is
        // later held to more than 0.45, so the two levels can be told apart by eye.
        Assert.All(Bands, b => Assert.InRange(glow.ImageOf(b).Color.A, 0.15f, 0.3f));

        var percentage = game.Asset(GameAssetIds.RechargePercentage);
        var limitX = game.Asset(GameAssetIds.LimitX).Value;
        // Aims 0.3 world units inside the right limit at the hand's present height, so that the
        // right band is the one entered.
        var aim = new Vector3(limitX - 0.3f, game.Hand.Transform.Position.Y, 0f);
        // Stops at the first sign of charge; the 200 frames are only a cap, and without a charge
        // the check for the bright band fails.
        for (var i = 0; i < 200 && percentage.Value == 0f; i++)
        {
            game.SteerHand(ref pointer, aim, 0.015f);
        }

        game.Tick(20);
        Assert.Equal(BandGlowLevel.Bright, glow.Level(ChargeBand.Right));
        Assert.All(Bands.Where(b => b != ChargeBand.Right), b => Assert.Equal(BandGlowLevel.Faint, glow.Level(b)));
        Assert.True(glow.ImageOf(ChargeBand.Right).Color.A > 0.45f, $"the charging band's glow is at alpha {glow.ImageOf(ChargeBand.Right).Color.A}");

        // The bright glow covers the hand where the screen shows it, from the window's right edge.
        var rect = glow.ImageOf(ChargeBand.Right).SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var hand = game.OnScreen(game.Hand.Transform.Position);
        // The left side of the glow must lie left of the hand, and its right side must reach the
        // window's edge, with one pixel of slack for rounding.
        Assert.True(hand.X > rect.X && rect.X + rect.Width >= game.Engine.Screen.Width - 1f, $"the right glow spans {rect.X}..{rect.X + rect.Width}, the hand stands at {hand.X}");

        game.Engine.Input.Simulated.Release();
        // One frame is enough for the levels to be off, but the images get 30 more before they
        // have to be inactive.
        game.Tick();
        Assert.All(Bands, b => Assert.Equal(BandGlowLevel.Off, glow.Level(b)));
        game.Tick(30);
        Assert.All(Bands, b => Assert.False(glow.ImageOf(b).SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void PressOnTheInterface_LightsNoBand()
    {
        using var game = new MainSceneFixture();
        game.Tick(120);
        var glow = Glow(game);
        var button = game.Scene.Object("pauseButton").GetComponent<RectTransform>()!.ScreenRect;

        // Presses the middle of the pause button, a place that belongs to the interface and not to
        // the hand.
        game.Engine.Input.Simulated.Press(new Vector2(button.X + (button.Width / 2f), button.Y + (button.Height / 2f)));
        game.Tick(5);

        Assert.All(Bands, b => Assert.Equal(BandGlowLevel.Off, glow.Level(b)));
    }

    [Fact]
    public void DemonstratedBand_GlowsBrightWithTheOthersFaint_WithoutAPress_UntilTheDemonstrationEnds()
    {
        using var game = new MainSceneFixture();
        game.Tick(120);
        var glow = Glow(game);

        glow.DemonstrateBand((int)ChargeBand.Bottom);
        game.Tick(20);
        Assert.Equal(BandGlowLevel.Bright, glow.Level(ChargeBand.Bottom));
        Assert.All(Bands.Where(b => b != ChargeBand.Bottom), b => Assert.Equal(BandGlowLevel.Faint, glow.Level(b)));
        Assert.True(glow.ImageOf(ChargeBand.Bottom).SceneObject.ActiveInHierarchy);

        glow.EndDemonstration();
        // No tick comes between, so ending the demonstration has to set the levels at once.
        Assert.All(Bands, b => Assert.Equal(BandGlowLevel.Off, glow.Level(b)));
    }

    /// <summary>Each glow reaches from its window edge to its band's inner boundary, in every window shape.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(432, 1008)]
    public void EachGlow_StretchesFromItsEdgeToTheBandsInnerBoundary(int width, int height)
    {
        using var game = new MainSceneFixture(screen: (width, height));
        game.Tick(120);
        game.Engine.Input.Simulated.Press(game.OnScreen(game.Hand.Transform.Position));
        game.Tick(2);
        var glow = Glow(game);
        var charge = game.Hand.GetComponent<RechargeHandler>()!;
        // The inner boundary is the limit less the band's depth: a limit of 3 and a depth of 1 put
        // it at 2 on the right and, mirrored, at -2 on the left.
        var x = charge.limitVariableX.Value - charge.spaceFromEdgeHor;
        var y = charge.limitVariableY.Value - charge.spaceFromEdgeVert;
        // Gives one side of a glow in pixels, across for the left and right bands and upwards for
        // the other two. For a right glow with X 500 and width 40, low gives 500 and high gives
        // 540.
        float Edge(ChargeBand band, bool low)
        {
            var r = glow.ImageOf(band).SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            return band is ChargeBand.Left or ChargeBand.Right ? (low ? r.X : r.X + r.Width) : (low ? r.Y : r.Y + r.Height);
        }

        // The last argument compares to one decimal place, which absorbs float error from the
        // projection.
        Assert.Equal(0f, Edge(ChargeBand.Left, low: true), 1);
        Assert.Equal(game.OnScreen(new Vector3(-x, 0f, 0f)).X, Edge(ChargeBand.Left, low: false), 1);
        Assert.Equal(game.OnScreen(new Vector3(x, 0f, 0f)).X, Edge(ChargeBand.Right, low: true), 1);
        Assert.Equal(width, Edge(ChargeBand.Right, low: false), 1);
        Assert.Equal(0f, Edge(ChargeBand.Bottom, low: true), 1);
        Assert.Equal(game.OnScreen(new Vector3(0f, -y, 0f)).Y, Edge(ChargeBand.Bottom, low: false), 1);
        Assert.Equal(game.OnScreen(new Vector3(0f, y, 0f)).Y, Edge(ChargeBand.Top, low: true), 1);
        Assert.Equal(height, Edge(ChargeBand.Top, low: false), 1);
    }

    private static ChargeBandGlow Glow(MainSceneFixture game) => game.Scene.Object("bandGlow").GetComponent<ChargeBandGlow>()!;
}
