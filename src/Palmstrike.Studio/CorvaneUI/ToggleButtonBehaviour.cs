using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

namespace Corvane.CorvaneUI.Runtime;

/// <summary>
/// A button that flips a shared switch and shows an on or an off sprite for it. Every operation does
/// nothing while the references it needs are missing.
/// </summary>
public sealed class ToggleButtonBehaviour : Component
{
    public Sprite? onSprite;

    public Sprite? offSprite;

    /// <summary>The sprite shown while the button is held.</summary>
    public Sprite? pressedSprite;

    public BoolVariable? toggleVariable;

    /// <summary>The image on this object when not set.</summary>
    public Image? image;

    /// <summary>The button on this object when not set.</summary>
    public Button? button;

    /// <summary>Shows the sprite for the switch's present value.</summary>
    public void UpdateSprite()
    {
        if (toggleVariable is not null && image is not null)
        {
            image.Sprite = toggleVariable.Value ? onSprite : offSprite;
        }
    }

    /// <summary>Flips the switch; the sprite follows only when <see cref="UpdateSprite"/> is called after it.</summary>
    public void Toggle()
    {
        if (toggleVariable is not null)
        {
            toggleVariable.Value = !toggleVariable.Value;
        }
    }

    protected override void OnStart()
    {
        CacheComponenents();
        UpdateButton();
        UpdateSprite();
    }

    private void CacheComponenents()
    {
        image ??= GetComponent<Image>();
        button ??= GetComponent<Button>();
    }

    private void UpdateButton()
    {
        if (button is null || pressedSprite is null)
        {
            return;
        }

        button.Transition = ButtonTransition.SpriteSwap;
        button.SpriteState = button.SpriteState with { PressedSprite = pressedSprite };
    }
}
