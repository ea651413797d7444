using System.Numerics;
using Palmstrike.Session.Replays;
using Palmstrike.Tests.Platform.UI;

namespace Palmstrike.Tests.Desktop.Replays;

/// <summary>R after a loss shows the attempt from its stroke, not from its level's start.</summary>
public sealed class AttemptStartTests
{
    [Theory]
    // Level started on frame 10, first press on 200, verdict on 300: a lead-in before the press.
    [InlineData(new long[] { 10 }, new long[] { 200, 250 }, 300, 185)]
    // The press came within the lead-in of the level's start: never before the start.
    [InlineData(new long[] { 10 }, new long[] { 12 }, 300, 10)]
    // Presses of an earlier attempt (before the restart on 400) do not count.
    [InlineData(new long[] { 10, 400 }, new long[] { 200, 500 }, 600, 485)]
    // A press after the verdict belongs to no attempt that lost; none before it: the level's start.
    [InlineData(new long[] { 10, 400 }, new long[] { 200, 700 }, 600, 400)]
    public void AttemptStart_IsJustBeforeTheFirstPressOfTheAttemptThatLost(long[] levelStarts, long[] presses, long verdict, long start) =>
        Assert.Equal(start, GameSession.AttemptStart(levelStarts, presses, verdict, leadIn: 15));

    [Fact]
    public void PressesOnTheInterface_AreNoStartOfAStroke()
    {
        using var ui = new UiFixture();
        ui.AddButton("Retry", new Vector2(540, 300), new Vector2(300, 120));
        var source = new RecordingPointerSource(ui.Engine, ui.Engine.Input.Simulated, new Recording());
        ui.Engine.Input.Source = source;
        ui.Engine.Tick(1f / 60f);

        ui.Tap(new Vector2(540, 300));
        var strokeFrame = ui.Engine.Time.FrameCount + 1;
        ui.Tap(new Vector2(540, 1200));
        ui.Engine.Tick(1f / 60f);

        Assert.Equal([strokeFrame], source.GamePresses);
    }
}
