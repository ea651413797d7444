using System.Diagnostics.CodeAnalysis;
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

    /// <summary>The save key a save component uses unless its scene data names another.</summary>
    public const string DefaultSaveKey = "LevelIndex";

    public SceneObjectValueList? levelSet;

    /// <summary>Indexes passed over once every level has been played; order and duplicates do not matter.</summary>
    public IntValueList? SkippableLevelIndexes { get; set; }

    public IntGameEvent dataLoaded = null!;

    public IntVariable currentLevel = null!;

    public IntVariable levelsPlayed = null!;

    public string saveKey = DefaultSaveKey;

    private bool initialized;

    private string PlayedKey => PlayedKeyOf(saveKey);

    /// <summary>Every stored key of the progress under a save key: the index, the played count and the every-level-played mark.</summary>
    public static IReadOnlyList<string> ProgressKeys(string saveKey = DefaultSaveKey) => [saveKey, PlayedKeyOf(saveKey), IsEveryLevelPlayedSaveKey];

    /// <summary>
    /// The level template a player is on as their <paramref name="levelNumber"/>th level: the list in
    /// order once, then round again without the skippable ones (the 13th of twelve, with the first two
    /// skippable, is the third), as the skip rule moves a player on.
    /// </summary>
    public static int LevelIndexReachedAt(int levelNumber, int count, IntValueList? skippable)
    {
        if (count <= 0 || levelNumber <= count)
        {
            return Math.Max(levelNumber - 1, 0);
        }

        var skips = Skips(skippable, count);
        var again = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            if (!skips || !Contains(skippable!, i))
            {
                again.Add(i);
            }
        }

        if (again.Count == 0)
        {
            again.AddRange(Enumerable.Range(0, count));
        }

        return again[(int)((levelNumber - count - 1L) % again.Count)];
    }

    /// <summary>Forgets the stored progress: the game starts again at the first level, counting from one.</summary>
    public void ForgetStoredProgress()
    {
        foreach (var key in ProgressKeys(saveKey))
        {
            Engine.Settings.DeleteKey(key);
        }
    }

    /// <summary>
    /// Stores the progress of a player who has just reached their <paramref name="levelNumber"/>th
    /// level (counted from 1) of <paramref name="levels"/>: call before the first frame, as the stored
    /// index is read then. Past the first round the skippable levels are passed over, as they are for a
    /// player who got there. Returns the template index the game starts at.
    /// </summary>
    public int StoreProgressAt(int levelNumber, SceneObjectValueList? levels, IntValueList? skippable)
    {
        var count = levels?.Count ?? 0;
        var index = LevelIndexReachedAt(levelNumber, count, skippable);
        var settings = Engine.Settings;
        settings.SetInt(saveKey, index);

        // The level label counts levels reached, and the level asked for is the Nth: a save further
        // on must not put its own count over the level the player asked to see.
        settings.SetInt(PlayedKey, levelNumber);
        settings.SetInt(IsEveryLevelPlayedSaveKey, levelNumber > count ? 1 : 0);
        return index;
    }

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
        if (!Skips(skippable, count))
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

    private static string PlayedKeyOf(string saveKey) => saveKey + "Played";

    private static bool Skips([NotNullWhen(true)] IntValueList? skippable, int count) => count >= 2 && skippable is { Exists: true, Count: > 0 };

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
