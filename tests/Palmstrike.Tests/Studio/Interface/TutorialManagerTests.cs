/*
 * Plays a short picture hint and checks which sprite is shown from one engine frame to the next.
 * The constructor builds a canvas with an inactive Finger image and a Box holding the text, and
 * wires them to a steps asset whose times count thirtieths of a second at speed 1. Play records
 * the sprite name before each tick, so its first entry is what Show set up. Tests adjust the
 * speed, steps or text flag where needed, call Show, then advance frames.
 */
using System.Numerics;
using Corvane.CorvaneUI.Runtime;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Interface;

/// <summary>The hint's frames on the frame loop: their durations, the playback speed, restarts and the text.</summary>
public sealed class TutorialManagerTests : IDisposable
{
    // An exact binary fraction, so frame durations end on a frame boundary.
    private const float Frame = 0.125f;
    private readonly Engine engine = GameTestKit.QuietEngine();
    /// <summary>
    /// The byte arrays hold four bytes a pixel, such as 20 * 10 * 4 = 800; the differing widths let
    /// a test tell native sizes apart.
    /// </summary>
    private readonly Sprite[] sprites = [new("a", 20, 10, new byte[800]), new("b", 30, 10, new byte[1200]), new("c", 40, 10, new byte[1600])];
    private readonly FloatVariable speed;
    private readonly BoolVariable showText;
    private readonly TutorialType steps;
    private readonly TutorialManager tutorial;
    private readonly Color tint = new(1f, 0.9f, 0.2f, 1f);

    public TutorialManagerTests()
    {
        speed = engine.Float("speed", 1f);
        showText = engine.Bool("showText", true);
        steps = engine.Assets.Create<TutorialType>("steps");
        steps.sprites = sprites[..2];
        steps.times = [15f, 30f];
        steps.text = "Swipe!";
        tutorial = engine.Spawn<TutorialManager>("Tutorial", t =>
        {
            t.SceneObject.AddComponent<Canvas>();
            var image = engine.Scene.CreateObject("Finger", t.SceneObject).AddComponent<Image>();
            image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = new Vector2(0.5f);
            image.SceneObject.SetActive(false);
            var box = engine.Scene.CreateObject("Box", t.SceneObject);
            var text = engine.Scene.CreateObject("Text", box).AddComponent<TextLabel>();
            (t.tutorialColor, t.speedMultiplier, t.isToShowTutorialText, t.tutorialType, t.image, t.tutorialTextUI) = (tint, speed, showText, steps, image, text);
        });
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// At speed 1, 15 gives 0.5 s or four frames and 30 gives eight; speed 2 halves both, and 0
    /// holds the first picture. The closing a entries of the first two rows show the loop back to
    /// the start.
    /// </summary>
    [Theory]
    [InlineData(1f, "a a a a b b b b b b b b a")]
    [InlineData(2f, "a a b b b b a a")]
    [InlineData(0f, "a a a a a a a a")]
    public void Frames_ShowForTheirListedTime_ScaledByTheSpeed(float multiplier, string expected)
    {
        speed.Value = multiplier;
        tutorial.Show();

        Assert.Equal(expected, Play(expected.Split(' ').Length));
    }

    [Fact]
    public void ALongFrame_AdvancesOnePicture_AndTheNewOneGetsItsFullTime()
    {
        tutorial.Show();

        engine.TickFrames(1, 0.3f);
        Assert.Equal("a", tutorial.image.Sprite!.Name);
        // Two seconds would cover the rest of a and all of b, yet just one step is taken. The
        // excess is dropped: 0.9 s later b, due for 1 s, is still up.
        engine.TickFrames(1, 2f);
        Assert.Equal("b", tutorial.image.Sprite!.Name);
        engine.TickFrames(1, 0.9f);
        Assert.Equal("b", tutorial.image.Sprite!.Name);
    }

    [Fact]
    public void Show_RestartsAtTheFirstFrame_WithColourAndNativeSizeAppliedAgain()
    {
        steps.sprites = sprites;
        // 3.75 thirtieths is 0.125 s, one frame each, so two ticks reach c.
        steps.times = [3.75f, 3.75f, 3.75f];
        tutorial.Show();
        engine.TickFrames(2, Frame);
        Assert.Equal("c", tutorial.image.Sprite!.Name);

        tutorial.Hide();
        Assert.False(tutorial.image.SceneObject.ActiveSelf);
        // Disturbs colour and size, so the checks after Show prove that they are set again and not
        // left over.
        tutorial.image.Color = Color.Red;
        tutorial.image.RectTransform.SetSize(new Vector2(5f));
        tutorial.Show();

        Assert.Equal("a", tutorial.image.Sprite!.Name);
        Assert.Equal(tint, tutorial.image.Color);
        Assert.Equal(tint, tutorial.tutorialTextUI.Color);
        Assert.Equal(new Vector2(20f, 10f), tutorial.image.RectTransform.Size);
        Assert.Equal("Swipe!", tutorial.tutorialTextUI.Text);
        Assert.True(tutorial.image.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithTheTextSwitchedOff_TheFramesPlay_AndTheTextStaysHidden()
    {
        showText.Value = false;
        tutorial.Show();

        Assert.Equal("a a a a b", Play(5));
        // The parent, Box, is what gets hidden, so the check goes up through the text's transform.
        Assert.False(tutorial.tutorialTextUI.Transform.Parent!.SceneObject.ActiveSelf);
    }

    private string Play(int frames)
    {
        var shown = new List<string>();
        for (var i = 0; i < frames; i++)
        {
            shown.Add(tutorial.image.Sprite!.Name);
            engine.TickFrames(1, Frame);
        }

        return string.Join(' ', shown);
    }
}
