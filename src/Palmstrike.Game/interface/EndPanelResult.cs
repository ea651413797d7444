using System.Globalization;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

/// <summary>
/// Writes a level's result into an end panel when it comes up: the level, the speed the slap
/// reached and the speed it had to beat.
/// </summary>
public sealed class EndPanelResult : Component
{
    private const string Unit = "MPH";

    /// <summary>The panel's heading; "{0}" stands for the level number.</summary>
    public string titleFormat = "LEVEL {0}";

    public TextLabel title = null!;

    /// <summary>The speed reached.</summary>
    public TextLabel reached = null!;

    /// <summary>The speed to beat.</summary>
    public TextLabel toBeat = null!;

    /// <summary>Written in front of the speed to beat.</summary>
    public string toBeatPrefix = "BEAT ";

    public IntVariable levelNumber = null!;

    /// <summary>The measured slap speed.</summary>
    public FloatVariable currentSpeed = null!;

    public LevelSettings currentLevelSetting = null!;

    /// <summary>Handler of the panel's show event.</summary>
    public void Fill()
    {
        title.Text = string.Format(CultureInfo.InvariantCulture, titleFormat, levelNumber.Value);

        // Rounded up, as the speed pop-up shows it, so the two never disagree.
        reached.Text = Math.Ceiling((double)currentSpeed.Value).ToString("0", CultureInfo.InvariantCulture) + Unit;
        toBeat.Text = toBeatPrefix + currentLevelSetting.speedToWin.ToString(CultureInfo.InvariantCulture) + Unit;
    }
}
