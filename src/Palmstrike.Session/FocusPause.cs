using Corvane.CorvaneUI.Runtime;
using Palmstrike.Platform;
using Palmstrike.Platform.UI;

namespace Palmstrike.Session;

/// <summary>
/// Pausing the game when its window loses the player's attention (another window takes the focus, the
/// window is minimised): the pause menu opens as the pause button would open it, but only in play, where
/// the pause button is there to press and the menu is not already open. The press goes in as the back
/// control, so a recording of the game replays it.
/// </summary>
public static class FocusPause
{
    /// <summary>Asks for the pause menu when the game is in play; true when it asked.</summary>
    public static bool PauseIfPlaying(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var pause = engine.Scene.FindObjectOfType<PauseMangerBehaviour>();
        if (pause is null || pause.isOpen is not { Value: false } || pause.imageButtonPause is not { } image)
        {
            return false;
        }

        if (image.SceneObject.GetComponent<Button>() is not { } button || !button.IsInteractable() || !image.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        engine.Input.PressBack();
        return true;
    }
}
