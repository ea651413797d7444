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

    /// <summary>Frames (as the engine counts them) whose press went to the game, not to a button or panel.</summary>
    public List<long> GamePresses { get; } = [];

    public PointerState Sample()
    {
        // The frame has not yet taken this sample: the input still holds the last frame's press and the
        // interface's claim on it.
        if (engine.Input.Pressed && !engine.Input.PressBeganOverUi)
        {
            GamePresses.Add(engine.Time.FrameCount - 1);
        }

        var state = Inner.Sample();
        recording.Frames.Add(new RecordedFrame(
            engine.Time.RealDeltaTime,
            // The frame has taken the back control and the keys before it samples the pointer.
            (ushort)(RecordedFrame.ButtonsOf(state) | (engine.Input.BackPressed ? RecordedFrame.Back : 0) | RecordedFrame.KeysOf(engine.Input.Keys)),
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
