using System.Globalization;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Desktop.Replays;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;
using Palmstrike.Session.Replays;
using Raylib_cs;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// Replays in the window: a whole recording played from start to end, and R after a loss, which shows the
/// attempt that lost again at half speed while the live game waits.
/// </summary>
internal sealed partial class WindowHost
{
    /// <summary>Plays a recording in the window from start to end; 1 when it came out otherwise than recorded.</summary>
    public int RunReplay(Recording recording, SceneSetup setup)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(setup);
        if (options.WindowSize is null && !options.Fullscreen)
        {
            // The game is laid out for the recorded screen; a window of that size shows it as it was.
            var scale = Raylib.GetWindowScaleDPI();
            Raylib.SetWindowSize((int)(recording.Frames[0].Width / Math.Max(scale.X, 1f)), (int)(recording.Frames[0].Height / Math.Max(scale.Y, 1f)));
        }

        replay = new WindowReplay(recording, setup, options, options.ReplayFrameTimes);
        IReadOnlyList<string> differences;
        try
        {
            replayPresenter = new FramePresenter(replay.Engine, options.Antialiasing, uiDrawers);
            replay.Engine.Draw = DrawFrame;
            while (!Raylib.WindowShouldClose() && !replay.Finished && (options.Frames is not { } limit || frame < limit))
            {
                HandleWindowKeys(replay.Engine);
                pointer.Poll();
                RequestLastFrameCapture();
                replay.Step(DrawFrame);
                frame++;
            }

            CaptureIfClosedEarly();

            var state = replay.State;
            differences = Replay.Differences(recording, replay.Verdicts.Verdicts, state, options.ReplayFrameTimes is not null);
            output.WriteLine(Replay.Summary(replay.Engine.Time.FrameCount, replay.Verdicts.Verdicts, state, differences.Count == 0));
            foreach (var difference in differences)
            {
                Console.Error.WriteLine("palmstrike: replay differs from the recording: " + difference);
            }
        }
        finally
        {
            replay.Engine.Draw = null;
            replayPresenter?.Dispose();
            replayPresenter = null;
            replay.Dispose();
            replay = null;
        }

        WriteWindowEnd();
        return differences.Count > 0 || (options.ScreenshotPath is not null && !captured) ? 1 : 0;
    }

    /// <summary>
    /// R and Escape around the attempt replay: R after a loss shows the attempt again, R or Escape (or its end)
    /// goes back to the game, Escape otherwise is the game's back press. True when this window frame showed the replay.
    /// </summary>
    private bool StepAttemptReplay(Engine live, SceneSetup setup)
    {
        // Keys are read once a frame: they change only when a drawn frame polls the window.
        var replayKey = pointer.KeyPressed(KeyboardKey.R);
        var backKey = pointer.KeyPressed(KeyboardKey.Escape) || backDuringCover;
        backDuringCover = false;
        if (replay is not null && (replayKey || backKey || replay.Finished))
        {
            EndAttemptReplay(live);
        }
        else if (replay is null && replayKey && lastLoss is not null && session is not null)
        {
            StartAttemptReplay(setup);
        }
        else if (replay is null && backKey)
        {
            live.Input.PressBack();
        }

        if (replay is null)
        {
            return false;
        }

        // The live game waits, untouched, while its last attempt plays again.
        pointer.Poll();
        var rewinding = replay.Rewinding;
        replay.Step(DrawFrame);
        if (rewinding && !replay.Rewinding)
        {
            banner.ShowPill("REPLAY - the last attempt at half speed", "R goes back to the game.");
        }

        return true;
    }

    private void WatchForLosses(GameSession live)
    {
        if (live.Engine.Assets.Find(GameAssetIds.LevelLose) is { } lost
            && live.Engine.Assets.Find(GameAssetIds.LevelWin) is { } won)
        {
            lost.Subscribe(() => lastLoss = live.Verdicts.Count > 0 ? live.Verdicts[^1] : null, nameof(WindowHost));
            won.Subscribe(() => lastLoss = null, nameof(WindowHost));
        }
    }

    /// <summary>R after a loss: the attempt that lost, from just before its first press to just after the verdict, at half speed.</summary>
    private void StartAttemptReplay(SceneSetup setup)
    {
        var live = session!;
        var loss = lastLoss!.Value;
        var start = GameSession.AttemptStart(live.LevelStarts, live.GamePresses, loss.Frame, AttemptLeadInFrames);

        var end = Math.Min(loss.Frame + AfterVerdictFrames, live.Recording.Frames.Count);
        try
        {
            replay = new WindowReplay(live.Recording, setup, options, frameTimes: null, fromFrame: start, untilFrame: end, slowdown: 2);
        }
        catch (Exception exception) when (exception is SceneDataException or RecordingException)
        {
            Console.Error.WriteLine($"palmstrike: the last attempt cannot be shown again: {exception.Message}");
            return;
        }

        live.Engine.Draw = null;
        replayPresenter = new FramePresenter(replay.Engine, options.Antialiasing, [new Ui.UiRenderer(), new HostPanelsDrawer(overlay, banner)]);
        replay.Engine.Draw = DrawFrame;
        overlay.Follow(replay.Engine);
        banner.ShowPill(replay.Rewinding ? "REWINDING to the last attempt" : "REPLAY - the last attempt at half speed", "R goes back to the game.");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"playing the last attempt again, frames {start} to {end}, at half speed"));
    }

    private void EndAttemptReplay(Engine? live)
    {
        if (replay is null)
        {
            return;
        }

        if (lastLoss is { } loss)
        {
            var again = replay.Verdicts.Verdicts.Where(v => v.Frame == loss.Frame).Select(v => (Verdict?)v).FirstOrDefault();
            output.WriteLine("the last attempt played again: " + (again is { } shown
                ? shown.Describe() + (shown == loss ? ", as it was" : ", not as it was: " + loss.Describe())
                : "stopped before its verdict"));
        }

        replayPresenter?.Dispose();
        replayPresenter = null;
        replay.Dispose();
        replay = null;
        banner.Hide();
        if (live is not null)
        {
            live.Draw = DrawFrame;
            overlay.Follow(live);

            // Clicks made while watching belong to no game.
            _ = pointer.Sample();
        }
    }

    // A second and a half: the verdict, the speed popping in and the lose bubble.
    private const int AfterVerdictFrames = 90;

    // A quarter of a second before the attempt's first press, to see the finger land.
    private const int AttemptLeadInFrames = 15;
}
