using System.Diagnostics;
using Palmstrike.Desktop.Haptics;
using Palmstrike.Platform;
using Palmstrike.Platform.Input;
using Palmstrike.Session.Replays;
using Raylib_cs;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// The window's input for the live game: the mouse and touch screen, or a frame-stamped input script that
/// stands in for them. A script plays through a replay source made from it, so each of its frames lasts
/// its fixed time and a press lands on the frame it names however slowly the machine draws; when it has
/// run out, the mouse and the real frame times take over. Keys the host reads come from the keyboard or
/// the script's key lines; every key is read through <see cref="KeyPressed"/>, which also catches a tap
/// shorter than a frame. Polling also lets the game controllers' rumble run its course.
/// </summary>
internal sealed class WindowInput : IPointerSource
{
    private readonly RaylibPointerSource mouse = new();
    private readonly KeyTaps keys = new();
    private readonly InputScript? script;
    private readonly long? frames;
    private ReplayPointerSource? scripted;
    private bool fromScript;
    private long polls;
    private long frameStart;
    private float frameLength;

    public WindowInput(InputScript? script, long? frames)
    {
        this.script = script;
        this.frames = frames;
    }

    /// <summary>Reads this frame's mouse and touches; call once a window frame, after the window polled its events.</summary>
    public void Poll()
    {
        mouse.Poll();
        SdlGamepads.Update();
        polls++;
    }

    /// <summary>
    /// Marks the start of a window frame: the time since the last mark is the frame's length. The window
    /// keeps its own clock because a frame that draws nothing has no buffer swap to time it.
    /// </summary>
    public void MarkFrame()
    {
        var now = Stopwatch.GetTimestamp();
        frameLength = frameStart == 0 ? 0f : (float)Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds;
        frameStart = now;
    }

    /// <summary>Seconds since the frame under way began.</summary>
    public double SinceFrameStart => frameStart == 0 ? 0 : Stopwatch.GetElapsedTime(frameStart).TotalSeconds;

    /// <summary>Takes the keys pressed since the window last polled; call once a window frame, before any <see cref="KeyPressed"/>.</summary>
    public void TakeKeys() => keys.Take();

    /// <summary>The key went down since the last window frame on the keyboard (however short the tap).</summary>
    public bool KeyTapped(KeyboardKey key) => keys.Pressed(key);

    /// <summary>The key went down this frame, on the keyboard or in the script; read before this frame's <see cref="Poll"/>.</summary>
    public bool KeyPressed(KeyboardKey key)
    {
        if (keys.Pressed(key))
        {
            return true;
        }

        var name = key switch
        {
            KeyboardKey.R => "r",
            KeyboardKey.Escape => "escape",
            KeyboardKey.F3 => "f3",
            KeyboardKey.F5 => "f5",
            KeyboardKey.F2 => "f2",
            _ => null,
        };
        return script is not null && name is not null && script.Presses(polls, name);
    }

    /// <summary>
    /// The length of the frame the engine is about to step: the script's while it lasts (which also sets
    /// the engine's screen to the window's size when the script began), else the window's.
    /// </summary>
    public float FrameTime(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (script is not null && scripted is null)
        {
            var scale = Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetRenderHeight() / Raylib.GetScreenHeight() : 1f;
            scripted = new ReplayPointerSource(script.ToRecording(engine.Screen.Width, engine.Screen.Height, (frames ?? 0) - 1, scale));
        }

        fromScript = scripted is { Finished: false };
        return fromScript ? scripted!.BeginFrame(engine) : frameLength;
    }

    public PointerState Sample() => fromScript ? scripted!.Sample() : mouse.Sample();

    public void SampleTouches(List<Touch> touches)
    {
        if (fromScript)
        {
            scripted!.SampleTouches(touches);
        }
        else
        {
            mouse.SampleTouches(touches);
        }
    }
}
