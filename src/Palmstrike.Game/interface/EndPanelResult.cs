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

    // Speeds a slap can plausibly reach; their texts are made at start. The title and the figure to
    // beat are made for each level as it loads, so showing a panel in the middle of play builds no strings.
    private const int LabelledSpeeds = 200;

    private string[] speedLabels = [];
    private string? heading;
    private int headingLevel;
    private string? beat;
    private float beatSpeed;

    /// <summary>Handler of the level-loaded event: makes the texts of the level just built.</summary>
    public void Prepare()
    {
        _ = Heading(levelNumber.Value);
        _ = Beat(currentLevelSetting.speedToWin);
    }

    /// <summary>Handler of the panel's show event.</summary>
    public void Fill()
    {
        title.Text = Heading(levelNumber.Value);

        if (speedLabels.Length == 0)
        {
            MakeSpeedLabels();
        }

        // Rounded up, as the speed pop-up shows it, so the two never disagree.
        var rounded = Math.Ceiling((double)currentSpeed.Value);
        reached.Text = rounded >= 0 && rounded < speedLabels.Length
            ? speedLabels[(int)rounded]
            : rounded.ToString("0", CultureInfo.InvariantCulture) + Unit;

        toBeat.Text = Beat(currentLevelSetting.speedToWin);
    }

    /// <summary>
    /// The panel sleeps until its first showing, in the middle of play; its texts are made as the scene
    /// loads instead (or at that first showing, for a panel built in code).
    /// </summary>
    protected override void OnSettingsApplied() => MakeSpeedLabels();

    private void MakeSpeedLabels()
    {
        speedLabels = new string[LabelledSpeeds];
        for (var speed = 0; speed < speedLabels.Length; speed++)
        {
            speedLabels[speed] = speed.ToString(CultureInfo.InvariantCulture) + Unit;
        }
    }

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
            beat = toBeatPrefix + speedToWin.ToString(CultureInfo.InvariantCulture) + Unit;
            beatSpeed = speedToWin;
        }

        return beat;
    }
}
