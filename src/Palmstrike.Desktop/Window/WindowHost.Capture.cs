using System.Globalization;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Platform;
using Palmstrike.Platform.Files;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// What the window writes down: screenshots (the last frame, the moment after the first slap), the
/// recording of the live game (--record) and where the probes of a test scene landed.
/// </summary>
internal sealed partial class WindowHost
{
    /// <summary>Asks the coming frame to be written when it is the last one --frames allows.</summary>
    private void RequestLastFrameCapture()
    {
        captureRequested = options.ScreenshotPath is not null && options.Frames is { } frames && frame == frames - 1;
        capturePath = options.ScreenshotPath;
    }

    /// <summary>Asks the coming frame to be written when it is the last one, or the moment after the first slap; true for the latter.</summary>
    private bool RequestCaptures()
    {
        RequestLastFrameCapture();
        var slapShot = slapFrame >= 0 && frame == slapFrame + SlapShotDelayFrames;
        if (slapShot)
        {
            captureRequested = true;
            capturePath = options.ScreenshotAfterSlapPath;
        }

        return slapShot;
    }

    /// <summary>The window was closed before the screenshot's frame: draws the final state once more to capture it.</summary>
    private void CaptureIfClosedEarly()
    {
        if (options.ScreenshotPath is not null && !captured && !slapCaptured)
        {
            captureRequested = true;
            capturePath = options.ScreenshotPath;
            DrawFrame();
        }
    }

    /// <summary>Writes the live game's recording to the --record file, once.</summary>
    private void WriteRecording()
    {
        if (options.RecordPath is not { } path || recordingWritten || session is null)
        {
            return;
        }

        recordingWritten = true;
        var recording = session.Finish();
        try
        {
            recording.Write(path);
        }
        catch (FileRuleException exception)
        {
            Console.Error.WriteLine($"palmstrike: the recording was not written: {exception.Message}.");
            return;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recorded {recording.Frames.Count} frames, {recording.Verdicts.Count} verdicts, to {Path.GetFullPath(path)}"));
    }

    // About a fifth of a second: the speed has popped in and taken its verdict colour.
    private const int SlapShotDelayFrames = 12;

    private void WatchForSlap(Engine engine, Action onSlap)
    {
        if (options.ScreenshotAfterSlapPath is null)
        {
            return;
        }

        if (engine.Assets.Find(GameAssetIds.Slap) is { } slap)
        {
            slap.Subscribe(
                () =>
                {
                    if (slapFrame < 0)
                    {
                        onSlap();
                    }
                },
                nameof(WindowHost));
        }
        else
        {
            Console.Error.WriteLine("palmstrike: this scene has no slap event; --screenshot-after-slap will not fire.");
        }
    }

    /// <summary>Prints where each probe's world point lands on screen, for checks from outside.</summary>
    internal static void ReportProbes(Engine engine, TextWriter output)
    {
        foreach (var probe in engine.Scene.FindObjectsOfType<ScreenProbe>())
        {
            var point = probe.ScreenPoint;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"probe {probe.Name} {point.X:0.00} {point.Y:0.00}"));
        }

        foreach (var pointer in engine.Scene.FindObjectsOfType<PointerProbe>())
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pointer presses {pointer.Presses} releases {pointer.Releases} last {pointer.LastPress.X:0} {pointer.LastPress.Y:0}"));
        }
    }
}
