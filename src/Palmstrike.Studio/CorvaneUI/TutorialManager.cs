using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

namespace Corvane.CorvaneUI.Runtime;

/// <summary>
/// Plays a hint's frames on an image with its line of text, from <see cref="Show"/> (a level has
/// loaded) until <see cref="Hide"/> (the first press). At most one frame advances a rendered frame;
/// a frame's overrun is dropped, so a slow frame never skips a picture.
/// </summary>
public sealed class TutorialManager : Component
{
    /// <summary>Tint of the image and colour of the text.</summary>
    public Color tutorialColor = Color.White;

    /// <summary>Playback speed: 1 as listed, 2 twice as fast, 0 holds the frame.</summary>
    public FloatVariable speedMultiplier = null!;

    /// <summary>Whether the text's container shows; looked at whenever the frame changes.</summary>
    public BoolVariable isToShowTutorialText = null!;

    public TutorialType tutorialType = null!;

    /// <summary>Shows the frames; the hint counts as shown while its object is active.</summary>
    public Image image = null!;

    /// <summary>Shows the text; its parent object is the text's container.</summary>
    public TextLabel tutorialTextUI = null!;

    private string tutorialDescription = string.Empty;

    private float tempTimeFrame;

    private Sprite tempSprite = null!;

    /// <summary>Handler of the show-hint event: from the first frame.</summary>
    public void Show()
    {
        tutorialType.Reset();
        ShowFrame();
        image.SceneObject.SetActive(true);
    }

    /// <summary>Handler of the hide-hint event.</summary>
    public void Hide()
    {
        image.SceneObject.SetActive(false);
        TextContainer().SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!image.SceneObject.ActiveSelf)
        {
            return;
        }

        tempTimeFrame -= Engine.Time.DeltaTime * speedMultiplier.Value;
        if (tempTimeFrame <= 0f)
        {
            ShowFrame();
        }
    }

    private void ShowFrame()
    {
        tutorialType.GetSprite(out tempSprite, out tempTimeFrame, out tutorialDescription);
        image.Sprite = tempSprite;
        tutorialTextUI.Text = tutorialDescription;
        image.SetNativeSize();
        image.Color = tutorialColor;
        tutorialTextUI.Color = tutorialColor;
        TextContainer().SetActive(isToShowTutorialText.Value);
    }

    private SceneObject TextContainer() => tutorialTextUI.Transform.Parent!.SceneObject;
}
