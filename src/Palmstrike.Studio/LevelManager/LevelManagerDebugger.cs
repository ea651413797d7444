using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.LevelManager;

/// <summary>
/// Bootstrap of the level-management object: on its first frame it hands the level list and skip
/// list to the save component and the loader beneath it and asks for the first level.
/// </summary>
public class LevelManagerDebugger : Component
{
    public SceneObjectValueList? levelSet;

    public IntReference currentLevel = new();

    public IntGameEvent? requestLevel;

    public GameEvent? unlockedNewLevel;

    public IntValueList? skippableLevelsIndex;

    public bool forceLevel;

    public int forceLevelIndex;

    private LevelSaveManager? saveManager;

    /// <summary>Handler for moving on after a win: counts the level, then asks for the next one.</summary>
    public void NextLevelRaise()
    {
        currentLevel.Value = currentLevel.Value == int.MaxValue ? int.MaxValue : currentLevel.Value + 1;

        // The count must be stored before the save component normalises the new index.
        this.Require(unlockedNewLevel, nameof(unlockedNewLevel)).Raise();
        this.Require(requestLevel, nameof(requestLevel)).Raise(currentLevel.Value);
    }

    /// <summary>
    /// Starts the game at the player's <paramref name="levelNumber"/>th level (counted from 1) instead of
    /// the stored one, and stores the progress of a player who got there; call before the first frame.
    /// </summary>
    public void StartAtLevel(int levelNumber)
    {
        var save = GetComponentInChildren<LevelSaveManager>()
            ?? throw new InvalidOperationException($"{nameof(LevelManagerDebugger)} on '{SceneObject.Name}': no {nameof(LevelSaveManager)} on this object or below it.");
        forceLevel = true;
        forceLevelIndex = save.StoreProgressAt(levelNumber, levelSet, skippableLevelsIndex);
    }

    /// <summary>Handler for replaying the level: the same index again, built afresh.</summary>
    public void ReloadLevelRaise() => this.Require(requestLevel, nameof(requestLevel)).Raise(currentLevel.Value);

    protected override void OnStart()
    {
        if (forceLevel)
        {
            currentLevel.Value = forceLevelIndex;
        }

        saveManager = GetComponentInChildren<LevelSaveManager>()
            ?? throw new InvalidOperationException($"{nameof(LevelManagerDebugger)} on '{SceneObject.Name}': no {nameof(LevelSaveManager)} on this object or below it.");
        saveManager.levelSet = levelSet;
        saveManager.SkippableLevelIndexes = skippableLevelsIndex;

        var loader = GetComponentInChildren<LevelLoaderAsync>()
            ?? throw new InvalidOperationException($"{nameof(LevelManagerDebugger)} on '{SceneObject.Name}': no {nameof(LevelLoaderAsync)} on this object or below it.");
        loader.levelSet = levelSet;

        this.Require(requestLevel, nameof(requestLevel)).Raise(currentLevel.Value);
    }
}
