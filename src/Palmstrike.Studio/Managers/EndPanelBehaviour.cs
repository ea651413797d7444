using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.Managers;

/// <summary>
/// Raises the win or the lose screen's event a delay after the verdict, so the slap and the
/// target's reaction are seen before a panel comes up. The delays run on game time: a paused game
/// holds them.
/// </summary>
public sealed class EndPanelBehaviour : Component
{
    private const string MissingReferences = "Missing references: EndPanelBehaviour";

    /// <summary>Seconds between <see cref="ShowWinPanel"/> and the win screen's event.</summary>
    public FloatReference? delayToShowWinPanel;

    /// <summary>Seconds between <see cref="ShowLosePanel"/> and the lose screen's event.</summary>
    public FloatReference? delayToShowLosePanel;

    public GameEvent? OnActivateWinScreen;

    public GameEvent? OnActivateLoseScreen;

    /// <summary>Handler of the win: the win screen's event after its delay. Each call raises it once.</summary>
    public void ShowWinPanel() => ShowPanel(OnActivateWinScreen, delayToShowWinPanel);

    /// <summary>Handler of the loss: the lose screen's event after its delay.</summary>
    public void ShowLosePanel() => ShowPanel(OnActivateLoseScreen, delayToShowLosePanel);

    private void ShowPanel(GameEvent? showEvent, FloatReference? delay)
    {
        if (showEvent is null || !showEvent.Exists || delay is null)
        {
            Engine.Log.Error(MissingReferences);
            return;
        }

        StartRoutine(ShowPanelDelayRoutine(showEvent, delay.Value), nameof(ShowPanelDelayRoutine));
    }

    private static IEnumerator<Wait> ShowPanelDelayRoutine(GameEvent showEvent, float delay)
    {
        yield return Wait.ForSeconds(delay);
        showEvent.Raise();
    }
}
