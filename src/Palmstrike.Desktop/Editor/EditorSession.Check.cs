using System.Globalization;
using Palmstrike.Session;

namespace Palmstrike.Desktop.Editor;

/// <summary>
/// CHECK: the level checker's strokes played on the edited level (its unsaved text) on worker threads,
/// a progress bar meanwhile, the winning share and bands after; a level no stroke wins is marked, and
/// saving it asks first.
/// </summary>
internal sealed partial class EditorSession
{
    private readonly CheckProgress checkProgress = new();
    private Task<LevelReport>? checking;
    private CancellationTokenSource? checkCancel;
    private LevelReport? checkedReport;
    private int checkedRevision = -1;

    /// <summary>True while the checker plays the level.</summary>
    public bool Checking => checking is not null;

    /// <summary>How far the running check is, 0 to 1.</summary>
    public float CheckShare => checkProgress.Share;

    /// <summary>The last check found no winning stroke and the level has not changed since.</summary>
    public bool KnownUnwinnable => checkedReport is { WinningStrokes: 0 } && checkedRevision == Editor.Revision;

    /// <summary>Starts the check, or stops the one running.</summary>
    private void StartOrCancelCheck(int width, int height)
    {
        if (checking is not null)
        {
            checkCancel?.Cancel();
            return;
        }

        checkCancel = new CancellationTokenSource();
        checkProgress.Share = 0f;
        checkedRevision = Editor.Revision;
        checking = EditedLevelCheck.RunAsync(Editor.FilePath, Editor.Document.ToBytes(), (width, height), checkProgress, checkCancel.Token);
        Say("Checking the level: the checker's strokes play it...");
        output.WriteLine("editor: check started");
    }

    /// <summary>Takes the check's result once it is there; the window goes on meanwhile.</summary>
    private void FollowCheck()
    {
        if (checking is not { IsCompleted: true } done)
        {
            return;
        }

        checking = null;
        checkCancel?.Dispose();
        checkCancel = null;
        if (done.IsCanceled)
        {
            Say("Check stopped.");
            return;
        }

        if (done.Exception is { } failed)
        {
            Say("The check could not play the level: " + failed.GetBaseException().Message, problem: true);
            return;
        }

        var report = done.Result;
        checkedReport = report;
        var line = ResultLine(report);
        Say(line, problem: report.WinningStrokes == 0);
        output.WriteLine("editor: check: " + line);
    }

    /// <summary>Stops a running check (the editor closes); its result would have nowhere to go.</summary>
    private void CancelCheck()
    {
        checkCancel?.Cancel();
        checking = null;
    }

    private static string ResultLine(LevelReport report)
    {
        if (report.WinningStrokes == 0)
        {
            return string.Create(CultureInfo.InvariantCulture, $"NO STROKE WINS: none of the checker's {report.Strokes} strokes beats {report.Level.SpeedToWin:0.##} MPH.");
        }

        var bands = string.Join(", ", report.WinningBands.Select(LevelCheck.BandName));
        return string.Create(CultureInfo.InvariantCulture, $"Wins {report.WinningStrokes} of {report.Strokes} strokes ({report.Share * 100f:0}%), bands: {bands}; needs {report.Needs}.");
    }

    /// <summary>Progress reported from the checker's threads, read by the window's.</summary>
    private sealed class CheckProgress : IProgress<float>
    {
        private float share;

        public float Share
        {
            get => Volatile.Read(ref share);
            set => Volatile.Write(ref share, value);
        }

        public void Report(float value) => Share = value;
    }
}
