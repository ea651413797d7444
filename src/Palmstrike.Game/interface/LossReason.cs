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
    /// figure as the HUD and the panel show it (<see cref="SpeedLabels.Figure"/>: 41.97 of 42 reads 41.9,
    /// never a tie) against the figure to beat as BEAT shows it.
    /// </summary>
    public static string For(bool inWinArea, float speed, float speedToWin)
    {
        if (!inWinArea)
        {
            return WrongSide;
        }

        var slap = SpeedLabels.Number(SpeedLabels.Figure(speed, speedToWin));
        return "Too slow: " + slap + " of " + speedToWin.ToString(CultureInfo.InvariantCulture) + " MPH";
    }
}
