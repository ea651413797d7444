using System.Globalization;

namespace Palmstrike.Session;

/// <summary>One condition of the level set's curve, whether it holds, and the figures behind it.</summary>
public sealed record SetCondition(string Name, bool Holds, string Detail);

/// <summary>
/// The curve the whole set of levels must keep, measured on the checker's stroke grid, so a level added
/// or retuned cannot flatten it unnoticed: the first level welcomes anyone, the share of winning
/// strokes falls as the levels go on, the last ones are hard but winnable, every band is needed
/// somewhere, and no one stroke carries a player through more than three levels in a row.
/// </summary>
public static class LevelSetConditions
{
    /// <summary>How many levels a block of the falling share spans, and how many of the last count as the hardest.</summary>
    public const int Block = 5;

    /// <summary>The longest run of consecutive levels one stroke of the grid may win.</summary>
    public const int LongestRun = 3;

    public static IReadOnlyList<SetCondition> Check(IReadOnlyList<LevelReport> reports)
    {
        ArgumentNullException.ThrowIfNull(reports);
        if (reports.Count == 0)
        {
            return [];
        }

        return [FirstLevel(reports[0]), Falling(reports), Hardest(reports), EveryBand(reports), Runs(reports)];
    }

    private static SetCondition FirstLevel(LevelReport first) => new(
        "level 1 is won by most plain strokes",
        first.PlainWinning * 2 > first.PlainStrokes,
        $"{first.PlainWinning} of its {first.PlainStrokes}");

    private static SetCondition Falling(IReadOnlyList<LevelReport> reports)
    {
        var blocks = reports.Chunk(Block).Select(static b => (First: b[0].Level.Number, Last: b[^1].Level.Number, Share: b.Average(static r => r.Share))).ToList();
        var holds = blocks.Zip(blocks.Skip(1)).All(static p => p.Second.Share <= p.First.Share);
        var detail = blocks.Select(static b => string.Create(CultureInfo.InvariantCulture, $"levels {b.First}-{b.Last} {b.Share * 100f:0}%"));
        return new($"the winning share falls from each {Block} levels to the next", holds, string.Join(", ", detail));
    }

    private static SetCondition Hardest(IReadOnlyList<LevelReport> reports)
    {
        var last = reports.Skip(Math.Max(0, reports.Count - Block)).ToList();
        var holds = last.All(static r => r.WinningStrokes >= 1 && r.WinningStrokes * 10 <= r.Strokes);
        return new(
            $"the last {last.Count} levels are each won by at least one stroke and at most one in ten",
            holds,
            string.Join(", ", last.Select(static r => $"level {r.Level.Number} {r.WinningStrokes}/{r.Strokes}")));
    }

    private static SetCondition EveryBand(IReadOnlyList<LevelReport> reports)
    {
        // A level needs a band when every stroke that wins it charges there.
        var needing = LevelCheck.ChargeBands.Select(band => (band, levels: reports.Where(r => r.WinningStrokes > 0 && r.WinningBands.All(b => b == band)).Select(static r => r.Level.Number).ToList())).ToList();
        return new(
            "every band is needed by some level",
            needing.All(static n => n.levels.Count > 0),
            string.Join(", ", needing.Select(static n => $"{LevelCheck.BandName(n.band)}: {(n.levels.Count == 0 ? "none" : string.Join(' ', n.levels))}")));
    }

    private static SetCondition Runs(IReadOnlyList<LevelReport> reports)
    {
        var strokes = reports.Min(static r => r.Played.Count);
        var (longest, from, stroke) = (0, 0, 0);
        for (var k = 0; k < strokes; k++)
        {
            var run = 0;
            for (var i = 0; i < reports.Count; i++)
            {
                run = reports[i].Played[k].Result.Won ? run + 1 : 0;
                if (run > longest)
                {
                    (longest, from, stroke) = (run, i - run + 1, k);
                }
            }
        }

        var detail = longest == 0 ? "no stroke wins two levels"
            : longest == 1 ? "no stroke wins two levels in a row"
            : $"{longest}, levels {reports[from].Level.Number}-{reports[from + longest - 1].Level.Number} by the stroke ({reports[from].Played[stroke].Stroke})";
        return new($"no stroke wins more than {LongestRun} levels in a row", longest <= LongestRun, detail);
    }
}
