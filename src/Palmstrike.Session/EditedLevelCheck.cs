namespace Palmstrike.Session;

/// <summary>
/// The level checker on a level as the editor holds it, before it is saved: the game is loaded from its
/// content folder with the level file's text taken from the editor (nothing is written anywhere), and
/// the checker's stroke grid is played on that level in a window of the size asked for.
/// </summary>
public static class EditedLevelCheck
{
    /// <summary>
    /// Checks <paramref name="levelFile"/> as <paramref name="text"/> holds it, on a worker thread: see
    /// <see cref="Run"/>. The task fails with the loader's message when the text does not load, and is
    /// cancelled (within about one stroke) when <paramref name="cancellation"/> is.
    /// </summary>
    public static Task<LevelReport> RunAsync(string levelFile, byte[] text, (int Width, int Height) window, IProgress<float>? progress = null, CancellationToken cancellation = default, IReadOnlyList<StrokePlan>? strokes = null)
    {
        ArgumentNullException.ThrowIfNull(levelFile);
        ArgumentNullException.ThrowIfNull(text);
        return Task.Run(() => Run(levelFile, text, window, progress, cancellation, strokes), cancellation);
    }

    /// <summary>
    /// Plays <paramref name="strokes"/> (the checker's whole grid without them) on the level in
    /// <paramref name="levelFile"/>, its text being <paramref name="text"/>, in a window of
    /// <paramref name="window"/>'s size, and says what they reached: the winning share, the bands and
    /// directions that win, what the level needs, and whether it is unwinnable. Reports the share of the
    /// strokes played so far, 0 to 1, as each one ends.
    /// </summary>
    public static LevelReport Run(string levelFile, byte[] text, (int Width, int Height) window, IProgress<float>? progress = null, CancellationToken cancellation = default, IReadOnlyList<StrokePlan>? strokes = null)
    {
        ArgumentNullException.ThrowIfNull(levelFile);
        ArgumentNullException.ThrowIfNull(text);
        if (window.Width < 1 || window.Height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(window), $"a window of {window.Width}x{window.Height} shows nothing");
        }

        var file = Path.GetFullPath(levelFile);
        var content = new GameStart { ContentFolder = ContentCheck.ContentRootOf(file), ContentTexts = new Dictionary<string, byte[]> { [file] = text } };
        cancellation.ThrowIfCancellationRequested();
        var level = LevelCheck.Levels(content).FirstOrDefault(l => l.File == file).Info
            ?? throw new InvalidOperationException($"{file} is not one of the game's levels: the main scene's levelSet does not list its template");

        var plans = strokes ?? LevelCheck.Strokes();
        var results = new StrokeResult[plans.Count];
        var done = 0;

        // One core is left to the window that waits for the result.
        var options = new ParallelOptions { CancellationToken = cancellation, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Parallel.For(0, plans.Count, options, i =>
        {
            results[i] = LevelStroke.Play(level.Number, plans[i], screen: window, content: content);
            progress?.Report(Interlocked.Increment(ref done) / (float)plans.Count);
        });

        return LevelReport.From(level, [.. plans.Zip(results)]);
    }
}
