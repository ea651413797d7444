using Corvane.LevelManager;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Plays a level chosen from the level list without moving the player's progress: the stored level
/// index and the count of levels reached stay as they were. While a chosen level is played, its
/// number stands in the shared level variables (so the label, the panels and the hints show that
/// level), nothing is stored, a restart builds it again, and its NEXT goes back to the level that was
/// next before. Scene data routes the NEXT and restart requests through here instead of straight to the
/// level bootstrap.
/// </summary>
public sealed class LevelListPlay : Component
{
    /// <summary>The level-management bootstrap, which moves the progress on.</summary>
    public LevelManagerDebugger levelManagement = null!;

    /// <summary>The loader, which builds a chosen level without the save component hearing of it.</summary>
    public LevelLoaderAsync loader = null!;

    public SceneObjectValueList levelSet = null!;

    /// <summary>The index of the level being played (the progress' own while no chosen level is).</summary>
    public IntVariable currentLevel = null!;

    /// <summary>The count of levels reached, which the level label shows.</summary>
    public IntVariable levelsPlayed = null!;

    /// <summary>The list whose choices this plays.</summary>
    public LevelList list = null!;

    private int savedLevel;
    private int savedPlayed;

    /// <summary>True while a level chosen from the list is being played.</summary>
    public bool IsPlayingChosen { get; private set; }

    /// <summary>The index of the level the progress is on: the one NEXT after a chosen level goes back to.</summary>
    public int ProgressIndex => IsPlayingChosen ? savedLevel : currentLevel.Value;

    /// <summary>True once the player has been through the whole list: every level is reached.</summary>
    public bool EveryLevelReached => Engine.Settings.GetInt(LevelSaveManager.IsEveryLevelPlayedSaveKey) == 1
        || (IsPlayingChosen ? savedPlayed : levelsPlayed.Value) > levelSet.Count;

    /// <summary>Handler of the fade that covers the screen after NEXT: the next level of the progress, or back to it after a chosen level.</summary>
    public void Next()
    {
        if (IsPlayingChosen)
        {
            ReturnToProgress();
            levelManagement.ReloadLevelRaise();
            return;
        }

        levelManagement.NextLevelRaise();
    }

    /// <summary>Handler of the pause menu's restart: the level being played, built again.</summary>
    public void Reload()
    {
        if (IsPlayingChosen)
        {
            loader.StartLoadingLevel(currentLevel.Value);
            return;
        }

        levelManagement.ReloadLevelRaise();
    }

    /// <summary>Handler of the fade that covers the screen after a choice in the list: builds the chosen level.</summary>
    public void PlayChosen()
    {
        var index = list.ChosenIndex;
        if (index < 0 || index >= levelSet.Count)
        {
            return;
        }

        // The level the progress is on is simply played again, as the pause menu's restart would.
        if (index == ProgressIndex)
        {
            if (IsPlayingChosen)
            {
                ReturnToProgress();
            }

            levelManagement.ReloadLevelRaise();
            return;
        }

        if (!IsPlayingChosen)
        {
            savedLevel = currentLevel.Value;
            savedPlayed = levelsPlayed.Value;
            IsPlayingChosen = true;
        }

        currentLevel.Value = index;
        levelsPlayed.Value = index + 1;
        loader.StartLoadingLevel(index);
    }

    protected override void OnStart() => list.Attach(this);

    private void ReturnToProgress()
    {
        currentLevel.Value = savedLevel;
        levelsPlayed.Value = savedPlayed;
        IsPlayingChosen = false;
    }
}
