/*
 * Plays the main scene with a simulated pointer and checks that dragging the hand to each edge of
 * the play area builds up charge, in portrait and landscape windows. HoldInBand does the dragging:
 * it reads the current limits, picks aim points just inside them and steers the hand there. The
 * limits are published only some time after a level loads, so both tests tick the game first and
 * call HoldInBand afterwards.
 */
using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Shared;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Charge;

/// <summary>Every band the screen shows can be reached and charges, in a window of any shape, and after a resize in play.</summary>
public sealed class BandReachTests
{
    public enum Band
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    [Theory]
    [InlineData(540, 960, Band.Left)]
    [InlineData(540, 960, Band.Right)]
    [InlineData(540, 960, Band.Top)]
    [InlineData(540, 960, Band.Bottom)]
    [InlineData(1280, 720, Band.Left)]
    [InlineData(1280, 720, Band.Right)]
    [InlineData(1280, 720, Band.Top)]
    [InlineData(1280, 720, Band.Bottom)]
    [InlineData(432, 1008, Band.Left)]
    [InlineData(432, 1008, Band.Right)]
    [InlineData(432, 1008, Band.Top)]
    [InlineData(432, 1008, Band.Bottom)]
    public void HandDraggedIntoABand_Charges(int width, int height, Band band)
    {
        using var game = new MainSceneFixture(screen: (width, height));
        game.Tick(120);

        var charge = HoldInBand(game, band);

        Assert.True(charge > 0.3f, $"{width}x{height}, {band} band: the charge reached {charge:P0}");
    }

    [Fact]
    public void WindowReshapedInPlay_MovesTheWallsAndBands_AndTheRightBandCharges()
    {
        using var game = new MainSceneFixture();
        game.Tick(120);
        var walls = game.Level!.GetComponentInChildren<PlayAreaWalls>()!;
        var limitX = game.Asset(GameAssetIds.LimitX);
        var portrait = limitX.Value;

        game.Engine.Screen.Width = 1280;
        game.Engine.Screen.Height = 720;
        game.Tick(3);

        // Going from a 9:16 to a 16:9 view of the same height widens the side limit about 3.16
        // times (1.778 / 0.5625), so 2.5 leaves some room.
        Assert.True(limitX.Value > 2.5f * portrait, $"the side limit stayed at {limitX.Value} (portrait {portrait})");
        // The inner face of the right wall has to stand at the published limit, or the hand would
        // stop short of the band or pass it.
        var rightFace = walls.right!.Bounds.Min.X;
        Assert.Equal(limitX.Value, rightFace, 2);
        Assert.True(HoldInBand(game, Band.Right) > 0.3f, "the right band did not charge after the resize");
    }

    /// <summary>Presses on the hand, steers it into the band (round the target for the top one), holds it there half a second; returns the charge.</summary>
    private static float HoldInBand(MainSceneFixture game, Band band)
    {
        var percentage = game.Asset(GameAssetIds.RechargePercentage);
        var limitX = game.Asset(GameAssetIds.LimitX).Value;
        var limitY = game.Asset(GameAssetIds.LimitY).Value;
        var y = game.Hand.Transform.Position.Y;
        var aims = band switch
        {
            Band.Left => new[] { new Vector3(-limitX + 0.3f, y, 0f) },
            Band.Right => [new Vector3(limitX - 0.3f, y, 0f)],
            Band.Bottom => [new Vector3(0f, -limitY + 0.3f, 0f)],
            _ => [new Vector3(limitX * 0.75f, y, 0f), new Vector3(limitX * 0.75f, limitY - 0.3f, 0f)],
        };
        var pointer = game.OnScreen(game.Hand.Transform.Position);
        game.Engine.Input.Simulated.Press(pointer);
        // Lets the game take in the press at the hand's position before the pointer starts to
        // move.
        game.Tick();
        foreach (var aim in aims)
        {
            // A leg ends once charge appears, the hand is within 8 pixels of the aim, or 200 steps
            // have passed. If charge appears on the way, any later leg is skipped and the hold
            // below steers to the last aim.
            for (var i = 0; i < 200 && percentage.Value == 0f && Vector2.Distance(game.OnScreen(aim), game.OnScreen(game.Hand.Transform.Position)) > 8f; i++)
            {
                game.SteerHand(ref pointer, aim, 0.015f);
            }
        }

        for (var i = 0; i < 30; i++)
        {
            game.SteerHand(ref pointer, aims[^1], 0.015f);
        }

        return percentage.Value;
    }
}
