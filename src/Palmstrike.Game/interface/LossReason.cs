using System.Globalization;

/// <summary>
/// The short line that says why a slap lost, shown with the level's own lose line. A swing that never
/// reaches the target is no verdict; the play shows "Missed!" for it on its own.
/// </summary>
public static class LossReason
{
    public const string WrongSide = "Wrong side!";

    public const string Missed = "Missed!";

    /// <summary>
    /// "Wrong side!" for a slap from outside the win area, otherwise "Too slow: 38 of 42 MPH": the slap's
    /// figure as the HUD shows it (rounded up) against the figure to beat as BEAT shows it. A slap just short of a whole
    /// figure to beat would round up to it and read as a tie, so then it keeps its first decimal, cut
    /// down, never up: 41.97 of 42 reads 41.9 of 42.
    /// </summary>
    public static string For(bool inWinArea, float speed, float speedToWin)
    {
        if (!inWinArea)
        {
            return WrongSide;
        }

        var shown = Math.Ceiling((double)speed);
        var slap = shown < speedToWin || !float.IsFinite(speed)
            ? Number(shown)
            : Number(Math.Floor(speed * 10.0) / 10.0);
        return "Too slow: " + slap + " of " + speedToWin.ToString(CultureInfo.InvariantCulture) + " MPH";
    }

    private static string Number(double value) => double.IsFinite(value)
        ? Math.Max(0.0, value).ToString("0.#", CultureInfo.InvariantCulture)
        : "0";
}
