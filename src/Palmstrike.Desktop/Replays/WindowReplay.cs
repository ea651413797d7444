using System.Diagnostics;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Session.Replays;

namespace Palmstrike.Desktop.Replays;

/// <summary>
/// A recording played in the window: its own engine, fed the recorded frames, from the start or
/// run on at full speed (a picture a window frame) to a chosen frame, and shown at full speed or slowed (each recorded frame
/// then stays on screen for several window frames; the game itself still steps by the recorded
/// lengths, so it plays out exactly as it did).
/// </summary>
internal sealed class WindowReplay : IDisposable
{
    // Rewinding runs this long in each window frame, so the window keeps answering during a long one.
    private static readonly long RewindTicks = Stopwatch.Frequency / 80;

    private readonly long untilFrame;
    private readonly long fromFrame;
    private readonly int slowdown;
    private int shown;

    public WindowReplay(Recording recording, SceneSetup setup, GameOptions given, IReadOnlyList<float>? frameTimes, long fromFrame = 0, long untilFrame = long.MaxValue, int slowdown = 1)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(setup);
        Recording = recording;
        this.untilFrame = untilFrame;
        this.slowdown = Math.Max(1, slowdown);
        Engine = Replay.CreateEngine(recording);
        try
        {
            setup(Engine, ReplayRun.StartOptions(recording, given));
            Verdicts = new VerdictLog(Engine);
            Source = new ReplayPointerSource(recording, frameTimes);
            Engine.Input.Source = Source;
            this.fromFrame = fromFrame;
        }
        catch
        {
            Engine.Dispose();
            throw;
        }
    }

    public Recording Recording { get; }

    public Engine Engine { get; }

    public ReplayPointerSource Source { get; }

    public VerdictLog Verdicts { get; }

    public bool Finished => Source.Finished || Engine.Time.FrameCount >= untilFrame;

    /// <summary>True while the frames before the first one to show are still being played, unseen.</summary>
    public bool Rewinding => !Source.Finished && Engine.Time.FrameCount < fromFrame - 1;

    /// <summary>
    /// One window frame: the next recorded frame is played (and drawn by the engine), or, while slowed,
    /// the same picture is drawn again. Returns false when only the picture was drawn.
    /// </summary>
    public bool Step(Action drawAgain)
    {
        ArgumentNullException.ThrowIfNull(drawAgain);
        if (Rewinding)
        {
            // As fast as it goes, drawn once a window frame: the game runs on to the attempt before the eyes.
            var draw = Engine.Draw;
            Engine.Draw = null;
            var end = Stopwatch.GetTimestamp() + RewindTicks;
            while (Rewinding && Stopwatch.GetTimestamp() < end)
            {
                Engine.Tick(Source.BeginFrame(Engine));
            }

            Engine.Draw = draw;
            drawAgain();
            return false;
        }

        if (shown++ % slowdown != 0)
        {
            drawAgain();
            return false;
        }

        Engine.Tick(Source.BeginFrame(Engine));
        return true;
    }

    public string State => StateHash.Of(Engine);

    public void Dispose() => Engine.Dispose();
}
