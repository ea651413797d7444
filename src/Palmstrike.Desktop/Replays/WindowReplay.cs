using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;

namespace Palmstrike.Desktop.Replays;

/// <summary>
/// A recording played in the window: its own engine, fed the recorded frames, from the start or
/// fast-forwarded unseen to a chosen frame, and shown at full speed or slowed (each recorded frame
/// then stays on screen for several window frames; the game itself still steps by the recorded
/// lengths, so it plays out exactly as it did).
/// </summary>
internal sealed class WindowReplay : IDisposable
{
    private readonly long untilFrame;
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
            setup(Engine, Replay.StartOptions(recording, given));
            Verdicts = new VerdictLog(Engine);
            Source = new ReplayPointerSource(recording, frameTimes);
            Engine.Input.Source = Source;

            // Unseen and as fast as it goes, up to the first frame to show.
            while (!Source.Finished && Engine.Time.FrameCount < fromFrame - 1)
            {
                Engine.Tick(Source.BeginFrame(Engine));
            }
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

    /// <summary>
    /// One window frame: the next recorded frame is played (and drawn by the engine), or, while slowed,
    /// the same picture is drawn again. Returns false when only the picture was drawn.
    /// </summary>
    public bool Step(Action drawAgain)
    {
        ArgumentNullException.ThrowIfNull(drawAgain);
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
