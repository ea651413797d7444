using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

namespace Corvane.Managers;

/// <summary>
/// Announces a press of this object's button on a shared event the moment the finger goes down,
/// so every button of the interface clicks and ticks the same way (scene data binds the event to
/// the click sound and the haptic once, not once a button).
/// </summary>
public sealed class ButtonFeedback : Component
{
    public GameEvent pressed = null!;

    private EventSubscription? subscription;
    private Button? button;

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        if (button is not null && subscription is null)
        {
            subscription = button.OnPointerDown.AddListener(Announce, ToString());
        }
    }

    protected override void OnDisable()
    {
        button?.OnPointerDown.RemoveListener(subscription);
        subscription = null;
    }

    private void Announce()
    {
        if (button is { } pressedButton && pressedButton.IsInteractable())
        {
            pressed.Raise();
        }
    }
}
