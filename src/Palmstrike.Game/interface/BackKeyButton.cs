using Corvane.CorvaneUI.Runtime;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

/// <summary>
/// Presses a button when the player presses back (Escape on a keyboard): the pause button, which
/// opens the menu and, showing resume while it is open, closes it again. A hidden or blocked button
/// is not pressed; while one of <see cref="panels"/> is up (the end panels hide the pause button),
/// back opens the menu over it all the same, and closes it again.
/// </summary>
public sealed class BackKeyButton : Component
{
    public Button button = null!;

    /// <summary>What the pause button does, asked directly while the button is hidden.</summary>
    public PauseMangerBehaviour? pause;

    /// <summary>True while the pause menu is open.</summary>
    public BoolVariable? isOpen;

    /// <summary>Panels over which back opens the menu though the pause button is hidden.</summary>
    public SceneObject[] panels = [];

    protected override void OnUpdate()
    {
        if (!Engine.Input.BackPressed)
        {
            return;
        }

        if (button.IsInteractable())
        {
            button.Press();
        }
        else if (pause is not null && (isOpen is { Value: true } || PanelShown()))
        {
            pause.ClickedPauseButton();
        }
    }

    private bool PanelShown()
    {
        foreach (var panel in panels)
        {
            if (panel.ActiveInHierarchy && panel.GetComponent<PanelTween>() is not { IsShowing: false })
            {
                return true;
            }
        }

        return false;
    }
}
