/*
 * Feeds LevelSetConditions.Check with invented level sets instead of played ones. A set is ten
 * predicates, each saying which strokes win that level; Report applies one to the whole stroke
 * grid to make a LevelReport. The theory starts from GoodSet, applies one change and expects just
 * the named condition to fail, so a change must leave the other four conditions holding.
 */
using System.Numerics;
using Palmstrike.Session;

namespace Palmstrike.Tests.Session;

/// <summary>The level set's curve, judged on made-up results of the stroke grid: each fault trips its own condition and no other.</summary>
public sealed class LevelSetConditionsTests
{
    private static readonly IReadOnlyList<StrokePlan> Grid = LevelCheck.Strokes();

    /// <summary>Ten levels that keep the curve: a welcoming first level, one band each, then single hard strokes.</summary>
    private static List<Func<StrokePlan, bool>> GoodSet() =>
    [
        static _ => true,
        static s => s.Band == StrokeBand.Bottom,
        static s => s.Band == StrokeBand.Top,
        static s => s.Band == StrokeBand.Left,
        static s => s.Band == StrokeBand.Right,
        static s => Is(s, StrokeBand.Bottom, 1.25f),
        static s => Is(s, StrokeBand.Top, 1.25f, 0.12f),
        static s => Is(s, StrokeBand.Left, 1.25f),
        static s => Is(s, StrokeBand.Right, 1.25f, 0.12f),
        static s => Is(s, StrokeBand.Bottom, 1.25f, 0.18f),
    ];

    /// <summary>
    /// Each row holds a description, the change made to a good set, and a piece of the name of the
    /// condition that must fail, or null when all must hold.
    /// </summary>
    public static TheoryData<string, Action<List<Func<StrokePlan, bool>>>, string?> Sets() => new()
    {
        { "a set that keeps its curve", static _ => { }, null },
        { "level 1 needs a charge", static set => set[0] = static s => s.Charged, "level 1 is won by most plain strokes" },
        {
            "the first levels are harder than the last",
            static set =>
            {
                // Level 1 still accepts the plain strokes, so its own condition holds, while
                // levels 2 to 5 shrink to one stroke each, one per band. Levels 6 and 8 accept any
                // flick at their hold, so the set gets easier towards the end.
                set[0] = static s => !s.Charged;
                set[1] = static s => Is(s, StrokeBand.Bottom, 0.45f, 0.26f);
                set[2] = static s => Is(s, StrokeBand.Top, 0.45f, 0.26f);
                set[3] = static s => Is(s, StrokeBand.Left, 0.45f, 0.26f);
                set[4] = static s => Is(s, StrokeBand.Right, 0.45f, 0.26f);
            },
            "falls"
        },
        { "the last level cannot be won", static set => set[9] = static _ => false, "the last 5 levels" },
        { "the last level is won by more than one stroke in ten", static set => set[9] = static s => s.Band == StrokeBand.Bottom && s.HoldSeconds >= 0.8f, "the last 5 levels" },
        {
            "no level needs the top band",
            static set =>
            {
                // Both levels that needed the top band get another way to win, level 3 without a
                // band and level 7 from the left, so no level depends on it any more.
                set[2] = static s => s.Band is StrokeBand.Top or StrokeBand.None;
                set[6] = static s => Is(s, StrokeBand.Top, 1.25f, 0.12f) || Is(s, StrokeBand.Left, 1.25f, 0.12f);
            },
            "every band"
        },
        {
            "one stroke wins four levels in a row",
            static set =>
            {
                // The bottom stroke with hold 1.25 and flick 0.12 already wins levels 1 and 2;
                // adding it to levels 3 and 4 makes the run of four. Level 5 needs the right band
                // and ends it.
                set[2] = static s => s.Band == StrokeBand.Top || Is(s, StrokeBand.Bottom, 1.25f, 0.12f);
                set[3] = static s => s.Band == StrokeBand.Left || Is(s, StrokeBand.Bottom, 1.25f, 0.12f);
            },
            "in a row"
        },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Curve_FailsOnlyTheConditionTheSetBreaks(string why, Action<List<Func<StrokePlan, bool>>> change, string? failing)
    {
        // GoodSet builds a new list on each call, so a change made for one row does not reach the
        // next.
        var set = GoodSet();
        change(set);

        var conditions = LevelSetConditions.Check([.. set.Select(static (wins, i) => Report(i + 1, wins))]);

        Assert.Equal(5, conditions.Count);
        var failed = conditions.Where(static c => !c.Holds).Select(static c => c.Name).ToList();
        if (failing is null)
        {
            Assert.True(failed.Count == 0, $"{why}: {string.Join("; ", failed)}");
        }
        else
        {
            // Exactly one failure is required; a second broken condition would mean the change is
            // not isolated.
            Assert.True(failed.Count == 1 && failed[0].Contains(failing, StringComparison.Ordinal), $"{why}: failed [{string.Join("; ", failed)}], expected only '{failing}'");
        }
    }

    [Fact]
    public void Report_NamesTheWinningBandsAndTheWaysTheWinningStrokesFlick()
    {
        // The flick (-1, 20) leans slightly left yet must count as up, while (10, 9) is close
        // enough to the diagonal to count as up-right.
        var report = Report(1, static s => s.Band is StrokeBand.None or StrokeBand.Left, s => s.Band == StrokeBand.Left ? new Vector2(10f, 9f) : new Vector2(-1f, 20f));

        Assert.Equal([StrokeBand.None, StrokeBand.Left], report.WinningBands);
        Assert.Equal(["up", "up-right"], report.WinningDirections);
        // 16 of the 52 strokes win, a share of about 0.308; the four plain strokes are all among
        // them.
        Assert.Equal(16f / 52f, report.Share, 4);
        Assert.Equal((4, 4), (report.PlainStrokes, report.PlainWinning));
    }

    /// <summary>
    /// Compares floats exactly, so hold and flick must be the very values used in the grid; any
    /// other value matches no stroke and makes the level unwinnable. A null flick accepts every
    /// flick.
    /// </summary>
    private static bool Is(StrokePlan stroke, StrokeBand band, float hold, float? flick = null) =>
        stroke.Band == band && stroke.HoldSeconds == hold && (flick is null || stroke.FlickSeconds == flick);

    /// <summary>
    /// Winning strokes get 30 and losing ones 10, either side of the 20 given to LevelInfo. Without
    /// a flick function each stroke flicks straight up.
    /// </summary>
    private static LevelReport Report(int number, Func<StrokePlan, bool> wins, Func<StrokePlan, Vector2>? flick = null) => LevelReport.From(
        new LevelInfo(number, "Television", 20f),
        [.. Grid.Select(s => (s, new StrokeResult(true, wins(s), wins(s), wins(s) ? 30f : 10f, 1f, flick?.Invoke(s) ?? Vector2.UnitY)))]);
}
