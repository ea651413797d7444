using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

/// <summary>
/// Sets a filled image's fraction from a value in the caller's own scale (100 for a percentage, say),
/// animated or at once.
/// </summary>
public sealed class ImageFillSetter : Component
{
    public Image image = null!;

    /// <summary>The input value that stands for a full image; must not be 0.</summary>
    public float scaleFactor = 1f;

    /// <summary>Seconds of an animated fill.</summary>
    public float fillDuration = 0.25f;

    /// <summary>Animates the fill there from where it is now; a fill still running stops where it is.</summary>
    public void SetFill(float fillAmount)
    {
        Engine.Tweens.Kill(image);
        image.TweenFillAmount(Math.Clamp(fillAmount / scaleFactor, 0f, 1f), fillDuration);
    }

    /// <summary>Sets the fill at once; a running animated fill is left going and overwrites it at its next step.</summary>
    public void SetFillNoTween(float fillAmount) => image.FillAmount = Math.Clamp(fillAmount / scaleFactor, 0f, 1f);
}
