using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Input;

namespace Palmstrike.Session.Replays;

/// <summary>
/// Feeds a recording back frame by frame: before each tick the host asks for the next frame, which
/// sets the screen size and says how long the frame is; the engine's sample then reads that frame's
/// pointer and touches. Given other frame lengths, it plays the recording by time instead: each frame
/// sees the pointer where the recording had it at that moment (between two recorded frames, part way),
/// with every press and release (and back press) that fell inside it.
/// </summary>
internal sealed class ReplayPointerSource : IPointerSource
{
    private readonly Recording recording;
    private readonly IReadOnlyList<float>? frameTimes;
    private PointerState current;
    private int touchStart;
    private int touchCount;
    private int consumed;
    private double recordedEnd;
    private double clock;
    private int step;

    public ReplayPointerSource(Recording recording, IReadOnlyList<float>? frameTimes = null)
    {
        this.recording = recording;
        this.frameTimes = frameTimes is { Count: > 0 } ? frameTimes : null;
    }

    /// <summary>Frames fed so far.</summary>
    public long FramesFed { get; private set; }

    public bool Finished => frameTimes is null ? consumed >= recording.Frames.Count : consumed >= recording.Frames.Count && clock >= recordedEnd;

    /// <summary>Readies the next frame: sets the engine's screen size and returns the frame's length.</summary>
    public float BeginFrame(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        FramesFed++;
        return frameTimes is null ? NextRecorded(engine) : NextByTime(engine);
    }

    public PointerState Sample() => current;

    public void SampleTouches(List<Touch> touches)
    {
        ArgumentNullException.ThrowIfNull(touches);
        touches.Clear();
        for (var i = touchStart; i < touchStart + touchCount; i++)
        {
            touches.Add(recording.Touches[i]);
        }
    }

    private float NextRecorded(Engine engine)
    {
        var frame = recording.Frames[consumed++];
        Use(engine, frame, frame.Pointer);
        if ((frame.Buttons & RecordedFrame.Back) != 0)
        {
            engine.Input.PressBack();
        }

        engine.Input.PressKeys(frame.Keys);
        return frame.Delta;
    }

    private float NextByTime(Engine engine)
    {
        var delta = frameTimes![step++ % frameTimes.Count];
        clock += delta;

        // Every recorded frame that ended by now has been sampled: its presses and releases count.
        var wentDown = false;
        var wentUp = false;
        var back = false;
        var keys = NavigationKeys.None;
        var any = false;
        while (consumed < recording.Frames.Count && recordedEnd + recording.Frames[consumed].Delta <= clock + 1e-9)
        {
            var frame = recording.Frames[consumed++];
            recordedEnd += frame.Delta;
            wentDown |= (frame.Buttons & RecordedFrame.WentDown) != 0;
            wentUp |= (frame.Buttons & RecordedFrame.WentUp) != 0;
            back |= (frame.Buttons & RecordedFrame.Back) != 0;
            keys |= frame.Keys;
            any = true;
        }

        if (back)
        {
            engine.Input.PressBack();
        }

        engine.Input.PressKeys(keys);

        if (consumed == 0)
        {
            Use(engine, recording.Frames[0], default);
            return delta;
        }

        var last = recording.Frames[consumed - 1];
        var state = last.Pointer;
        state.WentDown = any && wentDown;
        state.WentUp = any && wentUp;
        if (!wentDown && !wentUp && consumed < recording.Frames.Count)
        {
            // Held (or up) right through: the pointer is part way to where the next recorded frame has it.
            var next = recording.Frames[consumed];
            if ((next.Buttons & (RecordedFrame.WentDown | RecordedFrame.WentUp)) == 0 && next.Delta > 0f)
            {
                var t = (float)((clock - recordedEnd) / next.Delta);
                state.Position = Vector2.Lerp(state.Position, new Vector2(next.X, next.Y), Math.Clamp(t, 0f, 1f));
            }
        }

        Use(engine, last, state);
        return delta;
    }

    private void Use(Engine engine, RecordedFrame frame, PointerState state)
    {
        current = state;
        touchStart = frame.TouchStart;
        touchCount = frame.TouchCount;
        engine.Screen.Width = frame.Width;
        engine.Screen.Height = frame.Height;
    }
}
