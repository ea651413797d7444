using Corvane.CorvaneUI.Runtime;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Passes the show-hint event on to the tutorial only on the levels that teach the move; the hint
/// stays away once a player is past them.
/// </summary>
public sealed class TutorialLevelGate : Component
{
    public TutorialManager tutorial = null!;

    /// <summary>The level indexes (from 0) that show the hint.</summary>
    public IntValueList tutorialLevels = null!;

    /// <summary>The index of the level being played.</summary>
    public IntVariable currentLevel = null!;

    /// <summary>Handler of the show-hint event.</summary>
    public void OnShowTutorial()
    {
        if (tutorialLevels.Contains(currentLevel.Value))
        {
            tutorial.Show();
        }
    }
}
