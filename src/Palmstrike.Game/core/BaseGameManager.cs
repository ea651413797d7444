using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// The generic game events and the operations that raise them. Each operation is also a handler
/// scene data can bind; an event that is not set is skipped, so a game may leave any of them out.
/// </summary>
public abstract class BaseGameManager : Component
{
    [SerializeField]
    protected GameEvent? OnGameplayStart;

    [SerializeField]
    protected GameEvent? OnLevelWin;

    [SerializeField]
    protected GameEvent? OnLevelFail;

    [SerializeField]
    protected GameEvent? OnLevelRetry;

    // Kept for game managers that drive progression themselves; this game's level chain does not.
    [SerializeField]
    protected GameEvent? RequestNextLevel;

    [SerializeField]
    protected GameEvent? RequestReloadLevel;

    protected BaseGameManager()
    {
    }

    public virtual void StartGameplay() => RaiseIfSet(OnGameplayStart);

    public virtual void LevelWin() => RaiseIfSet(OnLevelWin);

    public virtual void LevelFail() => RaiseIfSet(OnLevelFail);

    public virtual void LevelRetry() => RaiseIfSet(OnLevelRetry);

    private static void RaiseIfSet(GameEvent? gameEvent)
    {
        if (gameEvent is { Exists: true })
        {
            gameEvent.Raise();
        }
    }
}
