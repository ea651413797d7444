/*
 * Starts each level in a fresh game and checks where its scattered props land on the screen: how
 * many there are, that they lie within the default view, and that they keep clear of the hand and
 * the win area. SettledScenery does the work of playing up to that point and projecting positions
 * to the screen, and the test calls it twice to compare two visits.
 */
using System.Numerics;
using Palmstrike.Session;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Art;

/// <summary>Each level's scattered scenery, as the player sees it once the camera has settled.</summary>
public sealed class SceneryScatterTests
{
    [Theory]
    [MemberData(nameof(MainSceneFixture.EveryLevel), MemberType = typeof(MainSceneFixture))]
    public void Scenery_IsOnScreen_OffTheHandsStartAndTheWinArea_AndTheSameOnEveryVisit(int level)
    {
        var first = SettledScenery(level, out var clearOf);
        Assert.InRange(first.Count, 3, 7);

        foreach (var (name, screen) in first)
        {
            Assert.InRange(screen.X, 0f, GameScene.DefaultWidth);
            Assert.InRange(screen.Y, 0f, GameScene.DefaultHeight);
            foreach (var (what, centre, reach) in clearOf)
            {
                Assert.True(Vector2.Distance(screen, centre) > reach, $"level {level}: {name} at {screen} stands on the {what} at {centre}");
            }
        }

        // The second visit is a new game, and names, order and screen positions have to match
        // exactly, without tolerance.
        Assert.Equal(first, SettledScenery(level, out _));
    }

    private static List<(string Name, Vector2 Screen)> SettledScenery(int level, out List<(string What, Vector2 Centre, float Reach)> clearOf)
    {
        using var game = new MainSceneFixture(new GameStart { Level = level });
        game.TickUntil(() => game.Level is not null);
        // Screen positions depend on the camera, so they are taken only after these 90 ticks.
        game.Tick(90);
        var scatter = game.Level!.GetComponentInChildren<SceneryScatter>()!;
        var winArea = game.Engine.Scene.FindWithTag("WinArea")!.Transform.Position;

        // A hand's width on screen around where the hand starts and where the swing must begin.
        clearOf = [("hand", game.OnScreen(game.Hand.Transform.Position), 60f), ("win area", game.OnScreen(winArea), 90f)];
        return [.. scatter.Props.Select(p => (p.Name, game.OnScreen(p.Transform.Position)))];
    }
}
