using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Belongs to each level: makes the level's tuning current when the level instance is created,
/// and gives the verdict when the hand strikes the target.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>This level's own tuning.</summary>
    public LevelSettings myLevelSettings = null!;

    /// <summary>The one settings asset every other component reads the current level from.</summary>
    public LevelSettings currentLevelSettings = null!;

    public BoolVariable isInWinArea = null!;

    public FloatVariable currentSpeed = null!;

    public GameEvent OnLevelWin = null!;

    public GameEvent OnLevelLose = null!;

    /// <summary>
    /// Handler of the slap: a win needs the hand in the win area and at least the level's speed.
    /// Exactly one verdict is raised per call.
    /// </summary>
    public void OnSlap()
    {
        if (!isInWinArea.Value)
        {
            OnLevelLose.Raise();
            return;
        }

        var speedToWin = currentLevelSettings.speedToWin;
        var measured = currentSpeed.Value;

        // Written as "needed <= measured" so that a speed that is not a number never wins.
        if (speedToWin <= measured)
        {
            OnLevelWin.Raise();
        }
        else
        {
            OnLevelLose.Raise();
        }
    }

    // At creation, one frame before the level-loaded event, so every handler of that event already
    // sees this level's values.
    protected override void OnCreate() => currentLevelSettings.Copy(myLevelSettings);
}
