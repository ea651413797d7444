/*
 * Checks that the debug overlay touches a game only while it is shown. Each test gets a fresh
 * quiet engine with two events and three variables, drives the overlay with Toggle, Show or
 * Follow, and then reads both sides: the game's Profile and listener counts, and the overlay's
 * event trail and panel. The panel's texts and bars are read after an Update, which has to follow
 * the ticks and raises they should show.
 */
using System.Diagnostics;
using Palmstrike.Desktop.Overlay;
using Palmstrike.Platform;
using Palmstrike.Platform.Shared;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Desktop.Overlay;

public sealed class DebugOverlayTests : IDisposable
{
    private readonly Engine game = GameTestKit.QuietEngine();
    private readonly DebugOverlay overlay = new();
    private readonly GameEvent slap;
    private readonly IntGameEvent requestLevel;

    public DebugOverlayTests()
    {
        slap = game.Event("slap");
        requestLevel = game.Assets.Create<IntGameEvent>("requestLevel");
        game.Float("handSpeed", 2.5f);
        game.Bool("allowMove", true);
        game.Assets.Create<IntVariable>("currentLevel").InitialValue = 3;
    }

    public void Dispose()
    {
        // A test can end with the overlay still shown, so it is disposed while the game it listens
        // to still exists.
        overlay.Dispose();
        game.Dispose();
    }

    [Fact]
    public void WhileHidden_TheGameCarriesNoListenerAndNoProfile_ShownItHasBoth_HiddenAgainTheyGo()
    {
        // An Update while hidden must not even create the panel's own engine.
        overlay.Update(540, 960);
        Assert.Null(overlay.PanelEngine);
        Assert.Null(game.Profile);
        Assert.Equal(0, slap.ListenerCount);

        overlay.Toggle(game);

        Assert.Same(overlay.Profile, game.Profile);
        Assert.Equal(1, slap.ListenerCount);
        Assert.Equal(1, requestLevel.ListenerCount);
        Assert.True(overlay.Panel!.Header.SceneObject.ActiveInHierarchy);

        overlay.Toggle(game);

        Assert.Null(game.Profile);
        Assert.Equal(0, slap.ListenerCount);
        Assert.Equal(0, requestLevel.ListenerCount);
        // Hiding deactivates the panel but keeps it, so Panel can still be read here.
        Assert.False(overlay.Panel!.Header.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void FollowingAnotherGame_MovesTheListenersAndTheProfileOver()
    {
        using var next = GameTestKit.QuietEngine();
        var nextSlap = next.Event("slap");
        overlay.Show(game);

        overlay.Follow(next);

        Assert.Equal(0, slap.ListenerCount);
        Assert.Null(game.Profile);
        Assert.Equal(1, nextSlap.ListenerCount);
        Assert.Same(overlay.Profile, next.Profile);
    }

    [Fact]
    public void EventTrail_KeepsTheLastTwentyRaises_NewestFirst_WithTheirPayloads()
    {
        overlay.Show(game);
        // 24 slaps and one requestLevel are more raises than the trail holds, so the oldest slaps
        // must drop out while the last raise stands at index 0.
        for (var i = 0; i < 24; i++)
        {
            slap.Raise();
        }

        requestLevel.Raise(7);

        var trail = overlay.Events;
        Assert.Equal(EventTrail.Length, trail.Count);
        Assert.Equal(("requestLevel", "7"), (trail[0].Name, trail[0].Payload));
        Assert.Equal(("slap", (string?)null), (trail[1].Name, trail[1].Payload));
        Assert.Equal("slap", trail[EventTrail.Length - 1].Name);
    }

    [Fact]
    public void Panel_ShowsTheFrameSplit_TheVariablesWithTheirValues_AndTheEvents()
    {
        overlay.Show(game);
        // Drawing takes at least 5 ms of real time a frame, while the game's clock is stepped by
        // hand: 4 / 60 s is 0.067 s, the 0.07 in front of the event below.
        game.Draw = () => Spin(5);
        game.TickFrames(4, 1f / 60f);
        requestLevel.Raise(2);
        game.Assets.Get<FloatVariable>("handSpeed").Value = 4.25f;

        overlay.Update(540, 960);

        var panel = overlay.Panel!;
        Assert.Contains("FPS 60", panel.Header.Text, StringComparison.Ordinal);
        Assert.Contains("drawing", panel.Header.Text, StringComparison.Ordinal);
        Assert.Contains("handSpeed = 4.25", panel.Variables.Text, StringComparison.Ordinal);
        Assert.Contains("allowMove = true", panel.Variables.Text, StringComparison.Ordinal);
        Assert.Contains("currentLevel = 3", panel.Variables.Text, StringComparison.Ordinal);
        Assert.StartsWith("0.07  requestLevel 2", panel.Events.Text, StringComparison.Ordinal);

        // The newest column stands for the last frame: its drawing bar is at least 5 ms of a 33 ms-high graph.
        var newest = DebugOverlayPanel.GraphColumns - 1;
        var drawing = panel.Bar(newest, 2).RectTransform.SizeDelta.Y;
        // 5 / 33 is about 0.15 of the height; the limit of 0.12 * 170 = 20.4 leaves some margin.
        Assert.True(drawing > 0.12f * 170f, $"drawing bar {drawing}");
        Assert.True(panel.Bar(newest, 0).RectTransform.AnchoredPosition.Y == 0f);
        Assert.True(panel.Bar(newest, 2).RectTransform.AnchoredPosition.Y >= panel.Bar(newest, 1).RectTransform.AnchoredPosition.Y);

        // Four frames of a sixtieth reach back four columns; older columns are empty.
        Assert.Equal(0f, panel.Bar(newest - 5, 2).RectTransform.SizeDelta.Y);
    }

    private static void Spin(int milliseconds)
    {
        // At 10,000,000 ticks a second 5 ms is 50,000 ticks. Spinning on the clock means the wait
        // is not shorter than asked.
        var end = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * milliseconds / 1000);
        while (Stopwatch.GetTimestamp() < end)
        {
        }
    }
}
