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

    // The slap's figures are made at start; the title, the figure to beat and the figures just under it
    // are made for each level as it loads, so showing a panel in the middle of play builds no strings.
    private SpeedLabels? speedLabels;
    private string? heading;
    private int headingLevel;
    private string? beat;
    private float beatSpeed;

    /// <summary>Handler of the level-loaded event: makes the texts of the level just built.</summary>
    public void Prepare()
    {
        _ = Heading(levelNumber.Value);
        _ = Beat(currentLevelSetting.speedToWin);
        (speedLabels ??= new SpeedLabels()).Prepare(currentLevelSetting.speedToWin);
    }

    /// <summary>Handler of the panel's show event.</summary>
    public void Fill()
    {
        title.Text = Heading(levelNumber.Value);

        // By the same rule as the speed pop-up and the loss line, so none of them disagree.
        speedLabels ??= new SpeedLabels();
        speedLabels.Prepare(currentLevelSetting.speedToWin);
        reached.Text = speedLabels.For(currentSpeed.Value, currentLevelSetting.speedToWin);

        toBeat.Text = Beat(currentLevelSetting.speedToWin);
    }

    /// <summary>
    /// The panel sleeps until its first showing, in the middle of play; its texts are made as the scene
    /// loads instead (or at that first showing, for a panel built in code).
    /// </summary>
    protected override void OnSettingsApplied() => speedLabels ??= new SpeedLabels();

    private string Heading(int level)
    {
        if (heading is null || level != headingLevel)
        {
            heading = string.Format(CultureInfo.InvariantCulture, titleFormat, level);
            headingLevel = level;
        }

        return heading;
    }

    private string Beat(float speedToWin)
    {
        if (beat is null || !speedToWin.Equals(beatSpeed))
        {
            beat = toBeatPrefix + speedToWin.ToString(CultureInfo.InvariantCulture) + SpeedLabels.Unit;
            beatSpeed = speedToWin;
        }

        return beat;
    }
}
