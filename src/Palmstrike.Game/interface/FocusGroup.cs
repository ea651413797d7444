using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

/// <summary>
/// A panel the keys can work: every button under it that can be pressed is one of its controls, in
/// the order the panel lists them, so a control added to the panel joins with no wiring. It is open
/// while it is shown (and, with a <see cref="PanelTween"/>, until it starts to go).
/// </summary>
public sealed class FocusGroup : Component
{
    /// <summary>The control focused when the group opens (the panel's main button); the first control when unset.</summary>
    public Button? defaultFocus;

    private PanelTween? tween;
    private bool tweenLooked;

    public bool IsOpen
    {
        get
        {
            if (!SceneObject.ActiveInHierarchy)
            {
                return false;
            }

            if (!tweenLooked)
            {
                tweenLooked = true;
                tween = GetComponent<PanelTween>();
            }

            return tween is not { IsShowing: false };
        }
    }

    /// <summary>Fills <paramref name="into"/> with the controls that can be pressed now, in the panel's order.</summary>
    public void CollectControls(List<Button> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        SceneObject.GetComponentsInChildren(into);
        into.RemoveAll(static button => !button.IsInteractable());
    }
}
