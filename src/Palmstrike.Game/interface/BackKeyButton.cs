using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

/// <summary>
/// Presses a button when the player presses back (Escape on a keyboard): the pause button, which
/// opens the menu and, showing resume while it is open, closes it again. A hidden or blocked button
/// is not pressed.
/// </summary>
public sealed class BackKeyButton : Component
{
    public Button button = null!;

    protected override void OnUpdate()
    {
        if (Engine.Input.BackPressed)
        {
            button.Press();
        }
    }
}
