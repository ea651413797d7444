using System.Globalization;

/// <summary>
/// How a slap's speed reads wherever it is shown (the HUD's pop-up, the end panels, the loss line):
/// rounded up to a whole figure, unless that would reach the figure to beat while the slap fell short
/// of it; then it keeps its first decimal, cut down, so a loss never reads as a tie (49.1 of 50, not 50).
/// The labels are made ahead (every whole figure at creation, the tenths under a level's figure as it
/// loads), so showing one in the middle of play builds no string.
/// </summary>
public sealed class SpeedLabels
{
    public const string Unit = "MPH";

    // Speeds a slap can plausibly reach.
    private const int WholeFigures = 200;

    private readonly string[] whole = new string[WholeFigures];
    private readonly string[] tenths = new string[10];
    private double tenthsFrom = double.NaN;

    public SpeedLabels()
    {
        for (var figure = 0; figure < whole.Length; figure++)
        {
            whole[figure] = figure.ToString(CultureInfo.InvariantCulture) + Unit;
        }
    }

    /// <summary>The figure a slap of <paramref name="speed"/> is shown as against <paramref name="speedToWin"/>.</summary>
    public static double Figure(float speed, float speedToWin)
    {
        if (!float.IsFinite(speed))
        {
            return 0.0;
        }

        var up = Math.Ceiling((double)speed);
        var figure = up >= speedToWin && speed < speedToWin ? Math.Floor(speed * 10.0) / 10.0 : up;
        return Math.Max(0.0, figure);
    }

    /// <summary>The figure as text without its unit ("38", "41.9").</summary>
    public static string Number(double figure) => figure.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Makes the labels of the tenths just under a level's figure to beat: the only ones a loss can need that are not whole.</summary>
    public void Prepare(float speedToWin)
    {
        var from = Math.Ceiling((double)speedToWin) - 1.0;
        if (from.Equals(tenthsFrom) || !double.IsFinite(from))
        {
            return;
        }

        tenthsFrom = from;
        for (var i = 0; i < tenths.Length; i++)
        {
            tenths[i] = Number(from + (i / 10.0)) + Unit;
        }
    }

    /// <summary>The label of a slap of <paramref name="speed"/> against <paramref name="speedToWin"/> ("38MPH", "49.1MPH").</summary>
    public string For(float speed, float speedToWin)
    {
        var figure = Figure(speed, speedToWin);
        if (figure == Math.Floor(figure) && figure < whole.Length)
        {
            return whole[(int)figure];
        }

        var tenth = (int)Math.Round((figure - tenthsFrom) * 10.0);
        return tenth is >= 0 and < 10 && Math.Abs(tenthsFrom + (tenth / 10.0) - figure) < 1e-6
            ? tenths[tenth]
            : Number(figure) + Unit;
    }
}
