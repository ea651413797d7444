using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.LevelManager;

/// <summary>
/// Keeps the level index and the played count in step with the stored settings, and passes over the
/// skippable levels once the whole list has been played. The only writer of the stored progress.
/// </summary>
public class LevelSaveManager : Component
{
    /// <summary>Fixed, not derived from <see cref="saveKey"/>: every save component shares it.</summary>
    public const string IsEveryLevelPlayedSaveKey = "IsEveryLevelPlayed";

    public SceneObjectValueList? levelSet;

    /// <summary>Indexes passed over once every level has been played; order and duplicates do not matter.</summary>
    public IntValueList? SkippableLevelIndexes { get; set; }

    public IntGameEvent dataLoaded = null!;

    public IntVariable currentLevel = null!;

    public IntVariable levelsPlayed = null!;

    public string saveKey = "LevelIndex";

    private bool initialized;

    private string PlayedKey => saveKey + "Played";

    /// <summary>Reads the stored index and count into the shared variables.</summary>
    public void LoadStoredSetting()
    {
        var settings = Engine.Settings;
        var level = this.Require(currentLevel, nameof(currentLevel));
        level.Value = settings.GetInt(saveKey, 0);
        var storedCount = settings.GetInt(PlayedKey, 0);

        // Without a stored count the index stands in for it, so an index of 5 counts 5, not 6.
        this.Require(levelsPlayed, nameof(levelsPlayed)).Value = storedCount != 0 ? storedCount : Math.Max(level.Value, 1);
        initialized = true;
    }

    /// <summary>Handler of the level request; the requested index it carries is not used.</summary>
    public void UpdateStoredSetting()
    {
        if (!initialized)
        {
            LoadStoredSetting();
        }

        var levels = this.Require(levelSet, nameof(levelSet));
        var count = levels.Count;
        if (count == 0)
        {
            Engine.Log.Error($"{nameof(LevelSaveManager)} on '{SceneObject.Name}': the level list '{levels.Name}' is empty; no level can be loaded.");
            return;
        }

        // A negative stored or forced index would name no template: bring it into the list too.
        var level = this.Require(currentLevel, nameof(currentLevel));
        var reduced = level.Value % count;
        if (reduced < 0)
        {
            reduced += count;
        }

        var next = ApplySkipLevels(reduced);
        Engine.Settings.SetInt(saveKey, next);
        level.Value = next;

        // Looked up last: without a listener to tell, the index is still stored for the next run.
        this.Require(dataLoaded, nameof(dataLoaded)).Raise(level.Value);
    }

    /// <summary>Handler of the new-level event: one more level reached.</summary>
    public void UpdatePlayerTotalLevel()
    {
        var played = this.Require(levelsPlayed, nameof(levelsPlayed));

        // A count at its limit stays there: wrapping would show (and store) a negative level number.
        played.Value = played.Value == int.MaxValue ? int.MaxValue : played.Value + 1;
        Engine.Settings.SetInt(PlayedKey, played.Value);
    }

    private int ApplySkipLevels(int level)
    {
        var levels = this.Require(levelSet, nameof(levelSet));
        var skippable = SkippableLevelIndexes;
        var count = levels.Count;
        if (count < 2 || skippable is null || !skippable.Exists || skippable.Count == 0)
        {
            return level;
        }

        var settings = Engine.Settings;
        if (settings.GetInt(IsEveryLevelPlayedSaveKey, 0) != 1)
        {
            // Reads the index before reduction: it reaches the count only when the last template
            // has just been finished for the first time.
            if (this.Require(currentLevel, nameof(currentLevel)).Value < count)
            {
                return level;
            }

            settings.SetInt(IsEveryLevelPlayedSaveKey, 1);
        }

        // Move on past skippable indexes, wrapping at the end of the list so the loader always
        // gets a template; when every index is skippable the level is played as it is.
        var candidate = level;
        for (var visited = 0; visited < count; visited++)
        {
            if (!Contains(skippable, candidate))
            {
                return candidate;
            }

            candidate = candidate + 1 == count ? 0 : candidate + 1;
        }

        return level;
    }

    private static bool Contains(IntValueList list, int value)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == value)
            {
                return true;
            }
        }

        return false;
    }
}
