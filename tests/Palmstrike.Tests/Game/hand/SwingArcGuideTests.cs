/*
 * Checks the dotted guide that the Trajectory component draws on levels 1 and 2, and that level 3
 * has no such component. The main test charges the hand with a held pointer, compares the dots
 * with hand and target in screen pixels, then releases and expects the dots to go.
 */
using System.Numerics;
using Corvane.Utility;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Hand;

public sealed class SwingArcGuideTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TeachingLevel_ShowsADottedArcFromTheChargedHandToTheTarget_WhileTheFingerIsDown(int level)
    {
        using var game = new MainSceneFixture(new GameStart { Level = level });
        var percentage = game.Asset(GameAssetIds.RechargePercentage);
        // The level is null until it has loaded, and the guide is looked up inside it.
        game.TickUntil(() => game.Level is not null);
        game.Tick(90);
        var arc = game.Level!.GetComponentInChildren<Trajectory>()!;
        Assert.All(arc.dotsGO, dot => Assert.False(dot.ActiveSelf));

        var pointer = game.OnScreen(game.Hand.Transform.Position);
        game.Engine.Input.Simulated.Press(pointer);
        game.Tick();
        // SteerHand updates the pointer through the ref, so each pass goes on from the last. The
        // loop ends at a charge of 0.2, or after 200 frames.
        for (var i = 0; i < 200 && percentage.Value < 0.2f; i++)
        {
            game.SteerHand(ref pointer, new Vector3(0f, -5.6f, 0f), 0.02f);
        }

        game.Tick(2);
        Assert.Equal(15, arc.dotsGO.Count);
        Assert.All(arc.dotsGO, dot => Assert.True(dot.ActiveSelf));

        // It starts at the hand and lands on the target, as the player sees them.
        var target = game.Engine.Scene.FindWithTag("SceneObject")!.Transform.Position;
        Assert.True(Vector2.Distance(game.OnScreen(game.Hand.Transform.Position), game.OnScreen(arc.dotsGO[0].Transform.Position)) < 5f);
        Assert.True(Vector2.Distance(game.OnScreen(target), game.OnScreen(arc.dotsGO[^1].Transform.Position)) < 5f);
        var middle = game.OnScreen(arc.dotsGO[7].Transform.Position);
        // Dot 7 is the middle of 15, with seven on either side. A straight row would put it near
        // the midpoint of hand and target, so more than 20 pixels away proves a bend.
        var straight = (game.OnScreen(target) + game.OnScreen(arc.dotsGO[0].Transform.Position)) * 0.5f;
        Assert.True(Vector2.Distance(middle, straight) > 20f, "the arc is a straight line");

        game.Engine.Input.Simulated.Release();
        game.Tick(2);
        Assert.All(arc.dotsGO, dot => Assert.False(dot.ActiveSelf));
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    [Fact]
    public void LaterLevels_HaveNoArc()
    {
        using var game = new MainSceneFixture(new GameStart { Level = 3 });
        game.TickUntil(() => game.Level is not null);

        // Inactive objects are searched too, so an arc that is present but hidden also fails the
        // test.
        Assert.Null(game.Level!.GetComponentInChildren<Trajectory>(includeInactive: true));
    }
}
