using System.Numerics;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Hand;

/// <summary>The hand follows the finger: a drag of one length moves it one distance on screen, whichever way and in any window.</summary>
public sealed class DragGainTests
{
    private const float DragPixels = 40f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(432, 1008)]
    public void DragSidewaysAndUpwards_MovesTheHandTheSameDistanceOnScreen_AsInThePortraitWindow(int width, int height)
    {
        var sideways = HandMoveOnScreen(width, height, new Vector2(1f, 0f));
        var upwards = HandMoveOnScreen(width, height, new Vector2(0f, 1f));

        Assert.True(MathF.Abs(sideways - upwards) <= 0.03f * upwards, $"{width}x{height}: a {DragPixels} px drag moved the hand {sideways:0.#} px sideways and {upwards:0.#} px up");

        // The feel is the portrait window's: the hand keeps pace with the finger alike in every shape.
        var portrait = HandMoveOnScreen(540, 960, new Vector2(0f, 1f));
        Assert.True(MathF.Abs(upwards - portrait) <= 0.05f * portrait, $"{width}x{height}: the hand moved {upwards:0.#} px for the drag, at 540x960 {portrait:0.#} px");
    }

    /// <summary>Presses on level 1's hand, drags a few pixels a frame in one direction, rests, and measures how far the hand went on screen.</summary>
    private static float HandMoveOnScreen(int width, int height, Vector2 direction)
    {
        using var game = new MainSceneFixture(screen: (width, height));
        game.Tick(120);
        var start = game.OnScreen(game.Hand.Transform.Position);
        var pointer = start;
        game.Engine.Input.Simulated.Press(pointer);
        game.Tick();
        for (var i = 0; i < 10; i++)
        {
            pointer += direction * (DragPixels / 10f);
            game.Engine.Input.Simulated.MoveTo(pointer);
            game.Tick();
        }

        // The smoothing's tail carries the rest of the drag into the hand.
        game.Tick(40);
        return Vector2.Distance(start, game.OnScreen(game.Hand.Transform.Position));
    }
}
