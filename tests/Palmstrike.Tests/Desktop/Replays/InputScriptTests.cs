/*
 * Checks how an input script, a text of numbered frames and pointer or key events, is parsed and
 * turned into the frames of a recording. Parse refuses bad lines with their place; ToRecording
 * fills in the frames between events, scales positions and turns them to a bottom-left origin.
 */
using Palmstrike.Session.Replays;

namespace Palmstrike.Tests.Desktop.Replays;

public sealed class InputScriptTests
{
    [Fact]
    public void Script_BecomesOneRecordedFramePerFrame_WithThePointerHeldBetweenEvents()
    {
        var script = InputScript.Parse("""
            # press the button, hold, let go
            frame-time 0.02
            2 move 100 300
            3 down
            5 up
            5 move 10 20   # a release and a move on one frame
            6 key r
            """);

        var frames = script.ToRecording(width: 540, height: 960, lastFrame: 7).Frames;

        // Frames count from 0, so a last frame of 7 makes eight.
        Assert.Equal(8, frames.Count);
        Assert.All(frames, f => Assert.Equal(0.02f, f.Delta));
        Assert.All(frames, f => Assert.Equal((540, 960), (f.Width, f.Height)));
        // WentDown and WentUp mark one frame each, while Down holds from the press on 3 until the
        // release on 5.
        Assert.Equal(
            [0, 0, 0, RecordedFrame.Down | RecordedFrame.WentDown, RecordedFrame.Down, RecordedFrame.WentUp, 0, 0],
            frames.Select(f => (int)f.Buttons));
        // Window pixels from the top-left become pixels from the bottom-left.
        Assert.Equal((100f, 660f), (frames[2].X, frames[2].Y));
        // Frame 4 has no event and keeps the place set on frame 2, where 960 - 300 gave 660.
        Assert.Equal((100f, 660f), (frames[4].X, frames[4].Y));
        Assert.Equal((10f, 940f), (frames[5].X, frames[5].Y));
        // Keys are asked of the script by exact frame and name; the buttons of frame 6 above stay
        // 0.
        Assert.True(script.Presses(6, "r"));
        Assert.False(script.Presses(5, "r"));
        Assert.False(script.Presses(6, "escape"));
    }

    [Fact]
    public void Recording_CoversTheLastEvent_EvenWhenTheRunIsShorter_AndScalesToThePixels()
    {
        var script = InputScript.Parse("9 down 50 100\n");

        var frames = script.ToRecording(width: 1080, height: 1920, lastFrame: 3, scale: 2f).Frames;

        Assert.Equal(10, frames.Count);
        // Scaling comes before the flip: 50 becomes 100, and 100 becomes 200, which leaves 1920 -
        // 200 = 1720.
        Assert.Equal((100f, 1720f, RecordedFrame.Down | RecordedFrame.WentDown), (frames[9].X, frames[9].Y, (int)frames[9].Buttons));
        Assert.Equal(InputScript.DefaultFrameTime, frames[0].Delta);
    }

    [Theory]
    [InlineData("x move 1 2", "line 1 ('x move 1 2'): a line starts with its frame")]
    [InlineData("-1 down", "a line starts with its frame")]
    [InlineData("5 down\n4 up", "line 2 ('4 up'): frame 4 comes before the line above it")]
    [InlineData("1 move 10", "after the frame comes 'move X Y'")]
    [InlineData("1 jump", "after the frame comes")]
    [InlineData("1 move 10 NaN", "'NaN' is not a position in pixels")]
    [InlineData("1 move -5 10", "'-5' is not a position")]
    [InlineData("1 key space", "key takes one of r, escape, f2, f3, f5")]
    [InlineData("frame-time 0", "frame-time takes one length in seconds")]
    [InlineData("frame-time 2", "from 0.0005 to 1 (as a recording holds)")]
    public void BadLine_IsRefused_NamingTheLineAndWhatIsWrong(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(text, "press.input"));

        // The name given to Parse opens the message, so a bad line can be traced to its script.
        Assert.StartsWith("press.input line", error.Message, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
