using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.LevelManager;

/// <summary>
/// Turns a level index into the one live level instance: destroys the old instance, copies the
/// template and, a frame later, announces the new level.
/// </summary>
public class LevelLoaderAsync : Component
{
    public SceneObjectValueList? levelSet;

    public GameEvent? onLevelLoaded;

    public SceneObjectVariable? currentLevelObject;

    public bool waitSignalBeforeLoad;

    public int levelToLoad;

    private RoutineHandle? loading;

    /// <summary>Handler of the stored-index event.</summary>
    public void StartLoadingLevel(int levelIndex)
    {
        if (waitSignalBeforeLoad)
        {
            levelToLoad = levelIndex;
            return;
        }

        LoadLevel(levelIndex);
    }

    /// <summary>Handler of the signal a held-back load waits for; loads the last remembered index.</summary>
    public void LoadAfterSignal() => LoadLevel(levelToLoad);

    private void LoadLevel(int levelIndex)
    {
        // A request during a load replaces it. Two loads side by side would each build a level, and
        // the earlier copy would stay in the scene with nothing left to name or destroy it.
        StopRoutine(loading);
        loading = StartRoutine(LoadRoutine(levelIndex), nameof(LoadLevel));
    }

    private IEnumerator<Wait> LoadRoutine(int levelIndex)
    {
        var current = this.Require(currentLevelObject, nameof(currentLevelObject));
        var present = current.Value;
        if (present is not null && !present.IsDestroyed)
        {
            // Destruction lands at the end of this frame, so the old and new level never meet.
            Scene.Destroy(present);
            yield return Wait.NextFrame;
        }

        var levels = this.Require(levelSet, nameof(levelSet));
        if ((uint)levelIndex >= (uint)levels.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(levelIndex), levelIndex, $"The level list '{levels.Name}' holds {levels.Count} levels.");
        }

        current.Value = Scene.Instantiate(levels[levelIndex]);

        // Listeners see the new level after it has had one frame to create and start itself.
        yield return Wait.NextFrame;
        this.Require(onLevelLoaded, nameof(onLevelLoaded)).Raise();
    }
}
