using Palmstrike.Platform;
using Palmstrike.Platform.Input;

namespace Palmstrike.Session.Replays;

/// <summary>
/// Passes another pointer source through and writes down what every frame sampled, with the frame's
/// length and the screen size, so the frame can be fed again exactly. The engine samples once a frame,
/// after it has set the frame's time, which is why the frame's length can be taken here.
/// </summary>
internal sealed class RecordingPointerSource : IPointerSource
{
    private readonly Engine engine;
    private readonly Recording recording;

    public RecordingPointerSource(Engine engine, IPointerSource inner, Recording recording)
    {
        this.engine = engine;
        Inner = inner;
        this.recording = recording;
    }

    public IPointerSource Inner { get; }

    public PointerState Sample()
    {
        var state = Inner.Sample();
        recording.Frames.Add(new RecordedFrame(
            engine.Time.RealDeltaTime,
            // The frame has taken the back control before it samples the pointer.
            (byte)(RecordedFrame.ButtonsOf(state) | (engine.Input.BackPressed ? RecordedFrame.Back : 0)),
            state.Position.X,
            state.Position.Y,
            engine.Screen.Width,
            engine.Screen.Height,
            recording.Touches.Count,
            0));
        return state;
    }

    public void SampleTouches(List<Touch> touches)
    {
        Inner.SampleTouches(touches);
        if (touches.Count == 0 || recording.Frames.Count == 0)
        {
            return;
        }

        recording.Touches.AddRange(touches);
        var last = recording.Frames.Count - 1;
        recording.Frames[last] = recording.Frames[last] with { TouchCount = touches.Count };
    }
}
