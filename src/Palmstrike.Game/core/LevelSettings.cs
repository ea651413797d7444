using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Shared;

/// <summary>
/// The tuning of one level. One extra instance serves as the current level's settings: each level
/// copies its own values into it when it is created, and everything else reads from that one.
/// </summary>
public sealed class LevelSettings : SharedAsset
{
    /// <summary>Measured speed (world units per second times the charge multiplier) that wins; shown as MPH.</summary>
    public float speedToWin;

    /// <summary>Text of the lose bubble.</summary>
    public string loseString = string.Empty;

    public Color loseStringColor = Color.White;

    /// <summary>Camera z position at the start of the level, in world units.</summary>
    public float initialZoom;

    /// <summary>Camera z offset added at full charge, in world units.</summary>
    public float maxZoom;

    /// <summary>The hint that teaches this level's move, shown until the first press; none on most levels.</summary>
    public Corvane.CorvaneUI.Runtime.TutorialType? tutorial;

    /// <summary>Takes over every value of <paramref name="levelSettings"/>; the text is shared, not duplicated.</summary>
    public void Copy(LevelSettings levelSettings)
    {
        ArgumentNullException.ThrowIfNull(levelSettings);
        speedToWin = levelSettings.speedToWin;
        loseString = levelSettings.loseString;
        loseStringColor = levelSettings.loseStringColor;
        initialZoom = levelSettings.initialZoom;
        maxZoom = levelSettings.maxZoom;
        tutorial = levelSettings.tutorial;
    }
}
