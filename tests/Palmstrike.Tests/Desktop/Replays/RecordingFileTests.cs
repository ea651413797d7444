/*
 * Checks recordings from being written to being played again. Write and Read must carry every
 * value over exactly, and Read must refuse a bad text with its place and reason.
 * RecordingPointerSource fills a Recording while an engine ticks, and ReplayPointerSource feeds
 * one back, either with the recorded frame lengths or with a list of others. In a replay
 * BeginFrame comes first, as it moves to the next frame and gives the length to tick by.
 */
using System.Numerics;
using Palmstrike.Desktop.Replays;
using Palmstrike.Platform;
using Palmstrike.Platform.Input;
using Palmstrike.Session;
using Palmstrike.Session.Replays;

namespace Palmstrike.Tests.Desktop.Replays;

public sealed class RecordingFileTests
{
    [Fact]
    public void WrittenAndReadBack_EveryNumberComesBackToTheBit()
    {
        // The values differ from the usual defaults, so a field that Write or Read dropped would
        // show up in the comparisons.
        var recording = new Recording { Seed = -7, ContentHash = "abc", Level = 4, ResetProgress = true, Autoplay = true, AutoplayPlan = "plain,lazy" };
        recording.Settings.Add(new("LevelIndex", 3));
        recording.Touches.Add(new Touch { FingerId = 2, Position = new Vector2(1.1f, 2.2f), DeltaPosition = new Vector2(-0.3f, 1e-7f), Phase = TouchPhase.Moved });
        recording.Frames.Add(new RecordedFrame(1f / 60f, RecordedFrame.Down | RecordedFrame.WentDown, 270.33334f, 1e-30f, 540, 960, 0, 1));
        // These floats are easily lost in text: a sum with rounding in its last bits, the smallest
        // positive float and a negative zero.
        recording.Frames.Add(new RecordedFrame(0.1f + 0.2f, RecordedFrame.WentUp, float.Epsilon, -0f, 720, 1280, 1, 0));
        recording.Verdicts.Add(new Verdict(90, 1, true, 35.710217f, 2.5f));
        recording.FinalState = "6165dd809c7bb371";

        using var text = new StringWriter();
        recording.Write(text);
        var back = Recording.Read(new StringReader(text.ToString()), "mem");

        Assert.Equal(recording.Frames, back.Frames);
        // Float equality takes 0 and -0 as the same, so a lost sign could pass the comparison of
        // frames; the bits tell them apart.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(back.Frames[1].Y));
        Assert.Equal(recording.Touches, back.Touches);
        Assert.Equal(recording.Verdicts, back.Verdicts);
        Assert.Equal(recording.Settings, back.Settings);
        Assert.Equal(
            (recording.Seed, recording.ContentHash, recording.Level, recording.ResetProgress, recording.Autoplay, recording.AutoplayPlan, recording.FinalState),
            (back.Seed, back.ContentHash, back.Level, back.ResetProgress, back.Autoplay, back.AutoplayPlan, back.FinalState));
    }

    [Fact]
    public void TheBackControlAndTheInterfaceKeys_AreRecordedWithTheirFrame_AndPressedAgainOnThatFrameOfTheReplay()
    {
        var recording = new Recording();
        using (var recorded = new Engine())
        {
            // The source is set before the first tick so that the recording starts with frame 0.
            recorded.Input.Source = new RecordingPointerSource(recorded, recorded.Input.Simulated, recording);
            recorded.Tick(0.02f);
            // A press made between two ticks belongs to the tick that follows, so Back falls on
            // frame 1 and the keys on frame 2. The last tick has no press and shows that neither
            // lasts beyond its frame.
            recorded.Input.PressBack();
            recorded.Tick(0.02f);
            recorded.Input.PressKeys(NavigationKeys.Confirm | NavigationKeys.Right);
            recorded.Tick(0.02f);
            recorded.Tick(0.02f);
        }

        using var text = new StringWriter();
        recording.Write(text);
        var back = Recording.Read(new StringReader(text.ToString()), "mem");
        // Back is not among the keys: frame 1 reads None here, and only the replay below shows
        // that the press was kept.
        Assert.Equal(
            [NavigationKeys.None, NavigationKeys.None, NavigationKeys.Confirm | NavigationKeys.Right, NavigationKeys.None],
            back.Frames.Select(f => f.Keys));
        using var replayed = new Engine();
        var source = new ReplayPointerSource(back);
        replayed.Input.Source = source;
        var seen = new List<(bool, NavigationKeys)>();
        while (!source.Finished)
        {
            // The input is read after the tick, when the replayed frame has reached the engine.
            // Four entries in the list also show that Finished turns true after the last recorded
            // frame and not before.
            replayed.Tick(source.BeginFrame(replayed));
            seen.Add((replayed.Input.BackPressed, replayed.Input.Keys));
        }

        Assert.Equal([(false, NavigationKeys.None), (true, NavigationKeys.None), (false, NavigationKeys.Confirm | NavigationKeys.Right), (false, NavigationKeys.None)], seen);
    }

    /// <summary>
    /// Line numbers count from 1 and include the header; faults of the whole text, such as having
    /// no frames, name no line. Most frame rows put a 'screen' line first, since a frame without
    /// one is itself refused. The row with three values has none and still gets the message about
    /// the count, so the count is checked before the missing screen.
    /// </summary>
    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("{\"frames\": []}\n", "line 1: this is not a recording")]
    [InlineData("palmstrike-recording 9\nf 0.016 0 1 1\n", "line 1: it is a version 9 recording")]
    [InlineData("palmstrike-recording 1\nseed 1\nf 0.016 0 1\n", "line 3: 'f' takes 4 values, not 3")]
    [InlineData("palmstrike-recording 1\nf 0.016 0 x 1\n", "line 2:")]
    [InlineData("palmstrike-recording 1\nwarp 9\n", "line 2: 'warp' is not a line")]
    [InlineData("palmstrike-recording 1\nseed 1\n", "has no frames")]
    [InlineData("palmstrike-recording 1\nscreen 540 960\nf -1 0 1 1\n", "line 3: a frame lasts from 0.0005 to 1 seconds; '-1' is not such a length")]
    [InlineData("palmstrike-recording 1\nscreen 540 960\nf NaN 0 1 1\n", "line 3: a frame lasts")]
    [InlineData("palmstrike-recording 1\nscreen 540 960\nf -Infinity 0 1 1\n", "line 3: a frame lasts")]
    [InlineData("palmstrike-recording 1\nscreen 540 960\nf Infinity 0 1 1\n", "line 3: a frame lasts")]
    [InlineData("palmstrike-recording 1\nscreen 540 960\nf 1E-45 0 1 1\n", "line 3: a frame lasts")]
    [InlineData("palmstrike-recording 1\nscreen 540 960\nf 5 0 1 1\n", "line 3: a frame lasts")]
    [InlineData("palmstrike-recording 1\nscreen 540 960\nf 0.016 0 NaN 1\n", "line 3: a place on the screen is a finite number")]
    [InlineData("palmstrike-recording 1\nscreen 540 960\nf 0.016 0 1 1e30\n", "line 3: a place on the screen")]
    [InlineData("palmstrike-recording 1\nscreen 540 960\nf 0.016 70000 1 1\n", "line 3: '70000' is not the buttons and keys of a frame from 0 to 65535")]
    [InlineData("palmstrike-recording 1\nf 0.016 0 1 1\n", "line 2: a frame comes before any 'screen' line")]
    [InlineData("palmstrike-recording 1\nscreen 0 960\n", "line 2: '0' is not a screen width in pixels from 1 to 16384")]
    [InlineData("palmstrike-recording 1\nscreen 540 960\nt 0 1 1 0 0 7\nf 0.016 0 1 1\n", "line 3: '7' is not a touch phase")]
    [InlineData("palmstrike-recording 1\nautoplay punch\n", "line 2: 'punch' is not an attempt; use charged, plain or lazy")]
    [InlineData("palmstrike-recording 1\nautoplay \n", "line 2: '' is not an attempt")]
    [InlineData("palmstrike-recording 1\nautoplay plain,\n", "line 2: '' is not an attempt")]
    [InlineData("palmstrike-recording 1\nlevel 0\n", "line 2: '0' is not a level number from 1 to 1000000")]
    [InlineData("palmstrike-recording 1\nscene \n", "line 2: expected a scene name")]
    [InlineData("palmstrike-recording 1\nreset-progress now\n", "line 2: 'reset-progress' takes 0 values, not 1")]
    [InlineData("palmstrike-recording 1\nverdict 90 0 win 30 1\n", "line 2: a verdict's level counts from 1")]
    [InlineData("palmstrike-recording 1\nverdict 90 1 win NaN 1\n", "line 2: a verdict's level counts from 1 and its speed and multiplier are finite")]
    public void ABadRecording_IsRefusedWithWhereAndWhy(string text, string message)
    {
        // Assert.Throws wants exactly this type, so a FormatException escaping from number parsing
        // would fail the case.
        var refused = Assert.Throws<RecordingException>(() => Recording.Read(new StringReader(text), "run.recording"));

        Assert.StartsWith("run.recording: ", refused.Message, StringComparison.Ordinal);
        Assert.Contains(message, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void PlayedByTime_EveryPressAndReleaseInsideALongFrameCounts_AndThePointerIsPartWay()
    {
        // Six frames of 10 ms end at 10, 20, 30, 40, 50 and 60 ms, with presses in the second and
        // fourth and a release in the third.
        var recording = new Recording();
        recording.Frames.Add(new RecordedFrame(0.01f, 0, 0f, 0f, 100, 200, 0, 0));
        recording.Frames.Add(new RecordedFrame(0.01f, RecordedFrame.Down | RecordedFrame.WentDown, 10f, 0f, 100, 200, 0, 0));
        recording.Frames.Add(new RecordedFrame(0.01f, RecordedFrame.WentUp, 20f, 0f, 100, 200, 0, 0));
        recording.Frames.Add(new RecordedFrame(0.01f, RecordedFrame.Down | RecordedFrame.WentDown, 30f, 0f, 100, 200, 0, 0));
        recording.Frames.Add(new RecordedFrame(0.01f, RecordedFrame.Down, 40f, 0f, 100, 200, 0, 0));
        recording.Frames.Add(new RecordedFrame(0.01f, RecordedFrame.Down, 80f, 0f, 100, 200, 0, 0));
        using var engine = new Engine();
        var source = new ReplayPointerSource(recording, [0.045f, 0.0125f]);

        // The length comes from the given list, not from the recorded 0.01.
        Assert.Equal(0.045f, source.BeginFrame(engine));
        var first = source.Sample();
        // The first 45 ms take in both presses and the release, so both edges are set while the
        // second press is still held. X is 30, where that press was recorded, and not the 35 that
        // half way to the next frame would give.
        Assert.Equal((true, true, true, 30f), (first.IsDown, first.WentDown, first.WentUp, first.Position.X));
        Assert.Equal((100, 200), (engine.Screen.Width, engine.Screen.Height));

        // 57.5 ms: the frame at 40 ended at 50 ms, the one at 80 ends at 60 ms: the pointer is three quarters of the way.
        source.BeginFrame(engine);
        // No press or release falls between 45 and 57.5 ms, so the edges are clear again and only
        // the hold remains.
        var second = source.Sample();
        Assert.Equal((true, false, false), (second.IsDown, second.WentDown, second.WentUp));
        // The tolerance allows for rounding in the summed frame lengths; the place itself is 40 +
        // 0.75 * 40 = 70.
        Assert.Equal(70f, second.Position.X, 0.01f);

        // At 57.5 ms the recording has 2.5 ms left. The next frame goes past the two lengths
        // listed, and either of them would be enough to reach the end.
        Assert.False(source.Finished);
        source.BeginFrame(engine);
        Assert.True(source.Finished);
    }
}
