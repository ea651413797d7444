/*
 * Drives the main scene with simulated pointer input and checks where the hand ends up after a
 * charged swing that misses, a shove out of bounds, a slow drag and a hard pull to the bottom
 * edge. Each test builds its own MainSceneFixture and lets 120 frames pass before it reads the
 * hand's position. Pointer positions are screen pixels with Y growing upwards, while the hand
 * moves in world units, so OnScreen converts from one to the other. Input set on the simulated
 * pointer is played out by the ticks that follow it.
 */
using System.Numerics;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Hand;

/// <summary>A swing that misses never strands the player: the hand stays in its plane and in view, and the next press plays on.</summary>
public sealed class MissedSwingTests
{
    [Fact]
    public void ChargedFlickPastTheTarget_KeepsTheHandInItsPlaneAndInView()
    {
        using var game = new MainSceneFixture();
        game.Tick(120);
        var startZ = game.Hand.Transform.Position.Z;

        // Charge at the bottom edge, then flick up and to the right, wide of the target, and let go
        // while the camera is still coming back from its pull-back.
        var pointer = game.OnScreen(game.Hand.Transform.Position);
        game.Engine.Input.Simulated.Press(pointer);
        game.Tick();
        var percentage = game.Asset(GameAssetIds.RechargePercentage);
        // Pulls down by 1% of the screen height a frame until the charge starts. The cap of 120
        // frames keeps a charge that never starts from hanging the test; the check for a full
        // charge then fails instead.
        for (var i = 0; i < 120 && percentage.Value <= 0f; i++)
        {
            pointer.Y -= game.Engine.Screen.Height * 0.01f;
            game.Engine.Input.Simulated.MoveTo(pointer);
            game.Tick();
        }

        game.Tick(75);
        Assert.Equal(1f, percentage.Value);
        // Eight steps of 5% and 4% carry the pointer 40% of the width and 32% of the height, which
        // is 216 and about 307 pixels in a 540x960 window.
        for (var i = 0; i < 8; i++)
        {
            pointer += new Vector2(game.Engine.Screen.Width * 0.05f, game.Engine.Screen.Height * 0.04f);
            game.Engine.Input.Simulated.MoveTo(pointer);
            game.Tick();
        }

        var missed = 0;
        // Subscribed just before the release, so the count covers this swing alone.
        game.Asset(GameAssetIds.Missed).Subscribe(() => missed++, "test");
        game.Engine.Input.Simulated.Release();
        var worstDepth = 0f;
        for (var i = 0; i < 180; i++)
        {
            game.Tick();
            // Keeps the largest distance of all frames, because a hand that left its plane and
            // came back would pass a check of its last position.
            worstDepth = MathF.Max(worstDepth, MathF.Abs(game.Hand.Transform.Position.Z - startZ));
        }

        Assert.True(game.Asset(GameAssetIds.AllowMove).Value, "the swing should have missed the target");
        Assert.True(worstDepth < 0.3f, $"the hand left its plane by {worstDepth} world units");
        var onScreen = game.OnScreen(game.Hand.Transform.Position);
        Assert.InRange(onScreen.X, 0f, game.Engine.Screen.Width);
        Assert.InRange(onScreen.Y, 0f, game.Engine.Screen.Height);

        // The miss is told once, and the next press steers the hand again.
        Assert.Equal(1, missed);
        Assert.True(game.Scene.Object("missedCue").ActiveInHierarchy);
        var before = game.Hand.Transform.Position;
        pointer = game.OnScreen(before);
        game.Engine.Input.Simulated.Press(pointer);
        game.Tick();
        for (var i = 0; i < 20; i++)
        {
            pointer.Y -= game.Engine.Screen.Height * 0.005f;
            game.Engine.Input.Simulated.MoveTo(pointer);
            game.Tick();
        }

        Assert.True(game.Hand.Transform.Position.Y < before.Y - 0.3f, $"the hand did not follow the next drag from {before}");
        game.Tick(70);
        Assert.False(game.Scene.Object("missedCue").ActiveInHierarchy);
    }

    public static TheoryData<string, Vector3> PushedOut => new()
    {
        { "far to the side", new Vector3(40f, 0f, 0f) },
        { "past the top", new Vector3(0f, 30f, 0f) },
        { "behind the scenery", new Vector3(1f, 1f, 6f) },
        { "into the camera", new Vector3(0f, 0f, -8f) },
    };

    [Theory]
    [MemberData(nameof(PushedOut))]
    public void HandFoundOutsideThePlayVolume_GlidesBackToItsStart(string where, Vector3 position)
    {
        using var game = new MainSceneFixture();
        game.Tick(120);
        var start = game.Hand.Transform.Position;

        // The position is written directly and nothing is pressed, so the return has to come from
        // the game's own updates within 60 frames.
        game.Hand.Transform.Position = position;
        game.Tick(60);

        Assert.True(Vector3.Distance(start, game.Hand.Transform.Position) < 0.05f, $"{where}: the hand stayed at {game.Hand.Transform.Position}");
        Assert.True(game.Asset(GameAssetIds.AllowMove).Value);
    }

    [Fact]
    public void SlowDragAndRelease_IsNoMiss()
    {
        using var game = new MainSceneFixture();
        game.Tick(120);
        var missed = 0;
        game.Asset(GameAssetIds.Missed).Subscribe(() => missed++, "test");
        var pointer = game.OnScreen(game.Hand.Transform.Position);
        game.Engine.Input.Simulated.Press(pointer);
        for (var i = 0; i < 30; i++)
        {
            pointer.X += 1f;
            game.Engine.Input.Simulated.MoveTo(pointer);
            game.Tick();
        }

        game.Engine.Input.Simulated.Release();
        game.Tick(120);

        Assert.Equal(0, missed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    public void HandDraggedHardIntoTheBottomEdge_ChargesThere_WithItsPalmStillInView(int level)
    {
        using var game = new MainSceneFixture(new GameStart { Level = level });
        game.Tick(120);
        var pointer = game.OnScreen(game.Hand.Transform.Position);
        game.Engine.Input.Simulated.Press(pointer);
        for (var i = 0; i < 30; i++)
        {
            // The floor of 1 keeps the pointer inside the window. From 300 pixels up in a window
            // 960 high, steps of 28.8 reach the floor on the eleventh, and the rest hold it there.
            pointer.Y = MathF.Max(pointer.Y - (game.Engine.Screen.Height * 0.03f), 1f);
            game.Engine.Input.Simulated.MoveTo(pointer);
            game.Tick();
        }

        game.Tick(80);

        Assert.Equal(1f, game.Asset(GameAssetIds.RechargePercentage).Value);
        var limit = game.Asset(GameAssetIds.LimitY).Value;
        // The window's bottom edge lies at -limit in world units. With a limit of 5 the hand's
        // position has to stay above -3.8.
        Assert.True(game.Hand.Transform.Position.Y > -limit + 1.2f, $"level {level}: the hand sank to {game.Hand.Transform.Position.Y} with the edge at {-limit}");
    }
}
