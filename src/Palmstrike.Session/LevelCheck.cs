using System.Globalization;
using Corvane.LevelManager;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Session;

/// <summary>
/// <c>palmstrike check-levels</c>: plays a grid of strokes on every level, headless, and prints what
/// they reach: whether the level can be won at all, the best speed of a plain swipe and of a swing
/// after each charge, the speed to beat and how many of the strokes win. A level no stroke wins
/// fails the check, so tuning that makes a level impossible fails CI rather than a player.
/// </summary>
public static class LevelCheck
{
    /// <summary>Exit code when a level cannot be won, or the set does not meet its curve.</summary>
    public const int Unwinnable = 1;

    /// <summary>Flick lengths, in seconds, from a quick snap to an easy swing.</summary>
    public static readonly float[] FlickSeconds = [0.12f, 0.18f, 0.26f, 0.36f];

    /// <summary>How long a charged stroke rests in its band: past the first step, the second, and the full charge.</summary>
    public static readonly float[] HoldSeconds = [0.45f, 0.8f, 1.25f];

    /// <summary>The bands a charged stroke of the grid rests in, in grid order.</summary>
    public static readonly StrokeBand[] ChargeBands = [StrokeBand.Bottom, StrokeBand.Top, StrokeBand.Left, StrokeBand.Right];

    /// <summary>Every stroke of the grid: plain swipes, and charged swings from each band after each hold.</summary>
    public static IReadOnlyList<StrokePlan> Strokes()
    {
        var strokes = FlickSeconds.Select(f => new StrokePlan(StrokeBand.None, 0f, f)).ToList();
        foreach (var band in ChargeBands)
        {
            strokes.AddRange(from hold in HoldSeconds from flick in FlickSeconds select new StrokePlan(band, hold, flick));
        }

        return strokes;
    }

    public static int Run(TextWriter output, bool printStrokes = false, int? onlyLevel = null, (int Width, int Height)? window = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        var screen = window ?? (GameScene.DefaultWidth, GameScene.DefaultHeight);
        var levels = Levels().Where(l => onlyLevel is null || l.Number == onlyLevel).ToList();
        var strokes = Strokes();
        var jobs = (from level in levels from stroke in strokes select (level.Number, stroke)).ToList();
        var results = new StrokeResult[jobs.Count];
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i => results[i] = LevelStroke.Play(jobs[i].Number, jobs[i].stroke, screen: screen));

        if (printStrokes)
        {
            for (var i = 0; i < jobs.Count; i++)
            {
                var r = results[i];
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {jobs[i].Number}, {jobs[i].stroke}: {(r.Won ? "win" : r.Slapped ? "lose" : "miss")}, {r.Speed:0.#} MPH, x{r.Multiplier:0.#}{(r.Slapped && !r.FromWinArea ? ", wrong side" : string.Empty)}"));
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {screen.Width}x{screen.Height}:"));
        var reports = levels.Select(level => LevelReport.From(level, jobs.Select((job, i) => (job, i)).Where(x => x.job.Number == level.Number).Select(x => (x.job.stroke, results[x.i])).ToList())).ToList();
        output.WriteLine(Table(reports));
        var unwinnable = reports.Where(static r => r.WinningStrokes == 0).ToList();
        foreach (var report in unwinnable)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"palmstrike: level {report.Level.Number} ({report.Level.Name}) cannot be won by any of the {report.Strokes} strokes tried in a {screen.Width}x{screen.Height} window."));
        }

        // The curve is a property of the whole set: one level checked alone says nothing about it.
        var curve = onlyLevel is null ? LevelSetConditions.Check(reports) : [];
        if (curve.Count > 0)
        {
            output.WriteLine();
            foreach (var condition in curve)
            {
                output.WriteLine($"{(condition.Holds ? "ok  " : "FAIL")} {condition.Name}: {condition.Detail}");
            }
        }

        foreach (var condition in curve.Where(static c => !c.Holds))
        {
            output.WriteLine($"palmstrike: the set of levels does not meet its curve: {condition.Name} ({condition.Detail}).");
        }

        output.Flush();
        return unwinnable.Count == 0 && curve.All(static c => c.Holds) ? 0 : Unwinnable;
    }

    /// <summary>The table as the README shows it (Markdown).</summary>
    public static string Table(IEnumerable<LevelReport> reports)
    {
        ArgumentNullException.ThrowIfNull(reports);
        var lines = new List<string>
        {
            "| level | target | to beat | plain swipe | charge x1.5 | x2 | full x2.5 | winning strokes | share | winning bands | directions | needs |",
            "|---|---|---:|---:|---:|---:|---:|---:|---:|---|---|---|",
        };
        lines.AddRange(reports.Select(static r => string.Create(
            CultureInfo.InvariantCulture,
            $"| {r.Level.Number} | {r.Level.Name} | {r.Level.SpeedToWin:0} | {Mph(r.BestPlain)} | {Mph(r.BestByHold[0])} | {Mph(r.BestByHold[1])} | {Mph(r.BestByHold[2])} | {r.WinningStrokes}/{r.Strokes} | {r.Share * 100f:0}% | {Bands(r.WinningBands)} | {Names(r.WinningDirections)} | {r.Needs} |")));
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>A band as the table names it: "plain" for a swipe without a charge.</summary>
    public static string BandName(StrokeBand band) => band == StrokeBand.None ? "plain" : band.ToString().ToLowerInvariant();

    private static string Bands(IReadOnlyList<StrokeBand> bands) => Names([.. bands.Select(BandName)]);

    private static string Names(IReadOnlyList<string> names) => names.Count == 0 ? "-" : string.Join(", ", names);

    private static string Mph(float speed) => speed > 0f ? speed.ToString("0", CultureInfo.InvariantCulture) : "-";

    /// <summary>How many levels the shipped game has, for a level number to be checked against.</summary>
    public static int LevelCount() => Levels().Count;

    /// <summary>The levels in play order, with the target's name and the speed to beat, read from the shipped game.</summary>
    private static List<LevelInfo> Levels() => Levels(new GameStart()).Select(static l => l.Info).ToList();

    /// <summary>The levels of the game <paramref name="content"/> loads, in play order, each with the full path of its file.</summary>
    public static List<(LevelInfo Info, string File)> Levels(GameStart content)
    {
        ArgumentNullException.ThrowIfNull(content);
        using var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        var scene = GameScene.Load(engine, content.ContentFolder, content.ContentTexts);
        var list = scene.Asset(GameAssetIds.LevelSet);
        var levels = new List<(LevelInfo, string)>();
        for (var i = 0; i < list.Count; i++)
        {
            var template = list[i];
            var settings = template.GetComponent<LevelManager>()!.myLevelSettings;
            var target = Descendants(template).FirstOrDefault(static o => o.Tag == GameTags.Target);
            var id = scene.Templates.First(t => ReferenceEquals(t.Value, template)).Key;
            levels.Add((new LevelInfo(i + 1, target?.Name ?? template.Name, settings.speedToWin), scene.FileOf(id)));
        }

        return levels;
    }

    private static IEnumerable<Palmstrike.Platform.Scenes.SceneObject> Descendants(Palmstrike.Platform.Scenes.SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
        {
            foreach (var below in Descendants(child.SceneObject))
            {
                yield return below;
            }
        }
    }
}

/// <summary>A level as the checker names it.</summary>
public sealed record LevelInfo(int Number, string Name, float SpeedToWin);

/// <summary>What the strokes reached on one level; <paramref name="Played"/> holds every stroke of the grid, in grid order.</summary>
public sealed record LevelReport(LevelInfo Level, int Strokes, int WinningStrokes, float BestPlain, float[] BestByHold, bool PlainWins, bool[] WinsByHold, IReadOnlyList<(StrokePlan Stroke, StrokeResult Result)> Played)
{
    /// <summary>True when no stroke of the grid wins the level.</summary>
    public bool Unwinnable => WinningStrokes == 0;

    /// <summary>The share of the stroke grid that wins, 0 to 1.</summary>
    public float Share => Strokes == 0 ? 0f : WinningStrokes / (float)Strokes;

    public int PlainStrokes => Played.Count(static p => !p.Stroke.Charged);

    public int PlainWinning => Played.Count(static p => !p.Stroke.Charged && p.Result.Won);

    /// <summary>Where the winning strokes charge, in grid order (<see cref="StrokeBand.None"/> for a plain swipe).</summary>
    public IReadOnlyList<StrokeBand> WinningBands => [.. Played.Where(static p => p.Result.Won).Select(static p => p.Stroke.Band).Distinct().Order()];

    /// <summary>The ways the winning strokes flick, on screen.</summary>
    public IReadOnlyList<string> WinningDirections => [.. Played.Where(static p => p.Result.Won).Select(static p => p.Result.Direction).Distinct().Order(StringComparer.Ordinal)];

    /// <summary>The least charge that wins: "plain swipe", "a charge", "full charge", or "-" when nothing does.</summary>
    public string Needs => PlainWins ? "plain swipe" : WinsByHold[0] ? "charge x1.5" : WinsByHold[1] ? "charge x2" : WinsByHold[2] ? "full charge" : "-";

    public static LevelReport From(LevelInfo level, IReadOnlyList<(StrokePlan Stroke, StrokeResult Result)> played)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(played);

        // Only slaps from inside the win area count toward the best speeds: a wrong-side slap wins nothing.
        float Best(Func<StrokePlan, bool> which) => played.Where(p => which(p.Stroke) && p.Result.Slapped && p.Result.FromWinArea).Select(static p => p.Result.Speed).DefaultIfEmpty(0f).Max();
        bool Wins(Func<StrokePlan, bool> which) => played.Any(p => which(p.Stroke) && p.Result.Won);
        var holds = LevelCheck.HoldSeconds;
        return new LevelReport(
            level,
            played.Count,
            played.Count(static p => p.Result.Won),
            Best(static s => !s.Charged),
            [.. holds.Select(h => Best(s => s.Charged && s.HoldSeconds == h))],
            Wins(static s => !s.Charged),
            [.. holds.Select(h => Wins(s => s.Charged && s.HoldSeconds == h))],
            played);
    }
}
