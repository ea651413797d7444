using Corvane.CorvaneUI.Runtime;
using Palmstrike.Platform.Scenes;

/// <summary>
/// Passes the show-hint event on to the tutorial with the hint the level names in its settings (the
/// plain swipe on the first levels, the charge where a level first needs one); a level that names
/// none shows nothing.
/// </summary>
public sealed class TutorialLevelGate : Component
{
    public TutorialManager tutorial = null!;

    /// <summary>The settings of the level being played.</summary>
    public LevelSettings currentLevelSettings = null!;

    /// <summary>Handler of the show-hint event.</summary>
    public void OnShowTutorial()
    {
        if (currentLevelSettings.tutorial is { } hint)
        {
            tutorial.tutorialType = hint;
            tutorial.Show();
        }
    }
}
