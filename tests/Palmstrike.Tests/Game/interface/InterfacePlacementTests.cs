/*
 * Steers the hand to chosen places and checks that the pop-ups and the resting hand stay clear of
 * the HUD. Charge gets a world position from Aim, has Steer press and bring the hand there, then
 * calls Steer again to hold it without a new press. The pointer position is handed from one call
 * to the next, and the button stays down until a test releases it. Positions are compared in
 * screen pixels, where Y grows upwards.
 */
using System.Numerics;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Interface;

/// <summary>
/// The play's own pop-ups keep out of the way: the charge meter stands on the hand's side away from
/// the target, on screen; it and the multiplier mark never go under the HUD; a hand that comes to rest
/// behind the HUD is brought back into view.
/// </summary>
public sealed class InterfacePlacementTests
{
    public enum Where
    {
        LeftBand,
        RightBand,
        BottomBand,
        TopLeftCorner,
        TopRightCorner,
    }

    private static readonly string[] Hud = ["levelLabel", "beatPanel", "pauseButton"];

    [Theory]
    [InlineData(540, 960, Where.LeftBand)]
    [InlineData(540, 960, Where.RightBand)]
    [InlineData(540, 960, Where.BottomBand)]
    [InlineData(1280, 720, Where.LeftBand)]
    [InlineData(1280, 720, Where.RightBand)]
    [InlineData(1280, 720, Where.BottomBand)]
    [InlineData(432, 1008, Where.LeftBand)]
    [InlineData(432, 1008, Where.RightBand)]
    [InlineData(432, 1008, Where.BottomBand)]
    public void ChargeMeter_StandsOnTheHandsSideAwayFromTheTarget_OnScreen(int width, int height, Where where)
    {
        using var game = new MainSceneFixture(screen: (width, height));
        game.Tick(120);

        Charge(game, where, 40);

        var meter = Rect(game, "chargeMeter");
        var hand = game.OnScreen(game.Hand.Transform.Position);
        var target = game.OnScreen(game.Engine.Scene.FindWithTag("SceneObject")!.Transform.Position);
        // Both directions are unit vectors, so their dot product is the cosine of the angle
        // between them. The limit of 0.35 asks for about 70 degrees or more between meter and
        // target, with 1 meaning the same direction.
        var toMeter = Vector2.Normalize(meter.Center - hand);
        var toTarget = Vector2.Normalize(target - hand);
        Assert.True(Vector2.Dot(toMeter, toTarget) <= 0.35f, $"{where}: the meter at {meter.Center} stands toward the target at {target} from the hand at {hand}");
        AssertOnScreenAndClearOfTheHud(game, "chargeMeter", meter);
    }

    [Theory]
    [InlineData(540, 960, Where.TopLeftCorner)]
    [InlineData(540, 960, Where.TopRightCorner)]
    [InlineData(1280, 720, Where.TopLeftCorner)]
    [InlineData(1280, 720, Where.TopRightCorner)]
    [InlineData(432, 1008, Where.TopLeftCorner)]
    [InlineData(432, 1008, Where.TopRightCorner)]
    public void ChargingUnderTheHud_KeepsTheMeterAndTheMultiplierMarkOffIt(int width, int height, Where where)
    {
        using var game = new MainSceneFixture(screen: (width, height));
        game.Tick(120);
        var mark = game.Scene.Object("chargeMark");

        // The hold ends on the frame the mark appears, so its place is checked while it shows; 60
        // frames is the most it waits.
        Charge(game, where, 60, () => mark.ActiveInHierarchy);

        Assert.True(mark.ActiveInHierarchy, $"{where}: no charge step was reached");
        AssertOnScreenAndClearOfTheHud(game, "chargeMark", Rect(game, "chargeMark"));
        AssertOnScreenAndClearOfTheHud(game, "chargeMeter", Rect(game, "chargeMeter"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void HandLeftToRestBehindTheBeatPanel_GlidesBackIntoView(int width, int height)
    {
        using var game = new MainSceneFixture(screen: (width, height));
        game.Tick(120);
        var home = game.Hand.Transform.Position;
        var beat = Rect(game, "beatPanel");

        // Out to the side first, then into the corner: straight there from home the fingers would meet the target on the way.
        var corner = Aim(game, Where.TopLeftCorner, 0.55f);
        var pointer = Steer(game, game.OnScreen(game.Hand.Transform.Position), [new Vector3(corner.X * 0.6f, home.Y, 0f), corner], () => false, 240, press: true);
        game.Engine.Input.Simulated.MoveTo(pointer);
        game.Tick(20);
        var handRect = ScreenRects.OfWorld(game.Engine.Cameras.Main!, new Palmstrike.Platform.Physics.Bounds(game.Hand.Transform.Position, new Vector3(1f)));
        // Proves the set-up first: a hand that never got behind the panel would make the return
        // home say nothing.
        Assert.True(ScreenRects.Overlap(beat, handRect), $"the hand at {handRect} did not get behind the panel at {beat}");
        game.Engine.Input.Simulated.Release();
        game.Tick(90);

        // The hand has had 90 frames since the release to come back to within 0.1 world units of
        // home.
        Assert.True(Vector3.Distance(home, game.Hand.Transform.Position) < 0.1f, $"the hand rests at {game.Hand.Transform.Position}, home is {home}");
    }

    /// <summary>Presses on the hand, steers it to the place (round the target for the top), holds a number of frames or until the condition.</summary>
    private static void Charge(MainSceneFixture game, Where where, int holdFrames, Func<bool>? until = null)
    {
        var percentage = game.Asset(GameAssetIds.RechargePercentage);
        var aim = Aim(game, where, 0.3f);
        // For a corner the hand first goes sideways at its present height and only then up, which
        // takes it round the target; the bands need a single leg.
        var aims = where is Where.TopLeftCorner or Where.TopRightCorner
            ? new[] { new Vector3(aim.X, game.Hand.Transform.Position.Y, 0f), aim }
            : [aim];
        var pointer = Steer(game, game.OnScreen(game.Hand.Transform.Position), aims, () => false, 240, press: true);
        // Fails early if the place lies outside the charging bands, before the meter's position is
        // judged.
        Assert.True(percentage.Value > 0f, $"{where}: the hand did not charge there");
        // Steers to the last aim again, so the hand is kept in place while it charges. With press
        // false, arriving does not end the loop and the hold lasts its full number of frames.
        Steer(game, pointer, [aims[^1]], until ?? (() => false), holdFrames, press: false);
    }

    /// <summary>
    /// Turns a place into a world position from the level's limits and win area. With a limit of 3
    /// and an inset of 0.3, the left band gives X -2.7 and the top left corner -2.4. The bottom
    /// band ignores the inset and stays 1.5 above the lower limit.
    /// </summary>
    private static Vector3 Aim(MainSceneFixture game, Where where, float inset)
    {
        var limitX = game.Asset(GameAssetIds.LimitX).Value;
        var limitY = game.Asset(GameAssetIds.LimitY).Value;
        var win = game.Engine.Scene.FindWithTag("WinArea")!.Transform.Position;
        return where switch
        {
            Where.LeftBand => new Vector3(-limitX + inset, win.Y, 0f),
            Where.RightBand => new Vector3(limitX - inset, win.Y, 0f),
            Where.BottomBand => new Vector3(win.X, -limitY + 1.5f, 0f),
            Where.TopLeftCorner => new Vector3(-limitX + inset + 0.3f, limitY - 1f, 0f),
            _ => new Vector3(limitX - inset - 0.3f, limitY - 1f, 0f),
        };
    }

    /// <summary>
    /// Moves the hand through the aims in order and returns the last pointer position, which the
    /// caller needs to go on from there. The frame limit counts for each aim separately, and once
    /// the condition holds the remaining aims are passed over too.
    /// </summary>
    private static Vector2 Steer(MainSceneFixture game, Vector2 pointer, Vector3[] aims, Func<bool> until, int frames, bool press)
    {
        if (press)
        {
            game.Engine.Input.Simulated.Press(pointer);
            game.Tick();
        }

        foreach (var aim in aims)
        {
            for (var i = 0; i < frames && !until(); i++)
            {
                // Within 6 pixels counts as arrived, but only on a pressing call; a holding call
                // starts at its aim and would otherwise end at once.
                if (press && Vector2.Distance(game.OnScreen(aim), game.OnScreen(game.Hand.Transform.Position)) < 6f)
                {
                    break;
                }

                game.SteerHand(ref pointer, aim, 0.012f);
            }
        }

        return pointer;
    }

    private static UiRect Rect(MainSceneFixture game, string id) => game.Scene.Object(id).GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Allows half a pixel beyond each screen edge for rounding, but no overlap with the HUD. A HUD
    /// element without a rectangle is passed over.
    /// </summary>
    private static void AssertOnScreenAndClearOfTheHud(MainSceneFixture game, string id, UiRect rect)
    {
        var screen = new UiRect(0f, 0f, game.Engine.Screen.Width, game.Engine.Screen.Height);
        Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.Max.X <= screen.Width + 0.5f && rect.Max.Y <= screen.Height + 0.5f, $"{id} at {rect} leaves the {screen.Width}x{screen.Height} screen");
        foreach (var hud in Hud)
        {
            if (ScreenRects.TryOf(game.Scene.Object(hud), out var other))
            {
                Assert.False(ScreenRects.Overlap(rect, other), $"{id} at {rect} is under {hud} at {other}");
            }
        }
    }
}
