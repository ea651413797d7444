using Palmstrike.Platform.Shared;

/// <summary>
/// Frames each attempt at a level: shows the tutorial hint and starts gameplay when a level is
/// loaded, hides the hint at the first press, and restarts the level a while after a loss.
/// </summary>
public class GameManager : BaseGameManager
{
    /// <summary>Seconds of scaled game time between a loss and the restart.</summary>
    public FloatVariable delayBeforeRestartLevel = null!;

    /// <summary>The level-loaded event; raising it again restarts the same level instance.</summary>
    public GameEvent LevelLoadedEvent = null!;

    public GameEvent showTutorial = null!;

    public GameEvent hideTutorial = null!;

    private bool isTutorialShown;

    public void OnLevelLoaded()
    {
        isTutorialShown = true;
        showTutorial.Raise();
        StartGameplay();
    }

    /// <summary>
    /// Handler of a loss. Each loss schedules its own restart; none is cancelled, and the delay is
    /// the one read now. (Shares its name with the base class's event field; scene data binds the method.)
    /// </summary>
    public new void OnLevelFail() => Invoke(nameof(RestartLevel), delayBeforeRestartLevel.Value);

    public void RestartLevel() => LevelLoadedEvent.Raise();

    protected override void OnCreate()
    {
        // One finger steers the hand; a second touch must not take over the primary pointer.
        Engine.Input.MultiTouchEnabled = false;
    }

    protected override void OnUpdate()
    {
        // Any press counts, a press on an interface button too.
        if (Engine.Input.Pressed && isTutorialShown)
        {
            hideTutorial.Raise();
            isTutorialShown = false;
        }
    }
}
