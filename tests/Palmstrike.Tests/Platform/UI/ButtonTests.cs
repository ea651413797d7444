/*
 * Drives a button through simulated pointer input and checks which of its down, up and click
 * events fire, in what order, and what its image shows meanwhile. Setup builds a fixture with one
 * button and a list the event listeners append to, so a test can compare the whole sequence. Input
 * is queued on Engine.Input.Simulated and takes effect at the next Tick, so tests that care about
 * timing tick between the steps. Tests of appearance read the image's ActiveSprite or DrawColor
 * after ticking.
 */
using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Platform.UI;

public sealed class ButtonTests
{
    private static readonly Vector2 On = new(540, 960);
    /// <summary>
    /// 760 units below On, far more than the button's height of 120, so this point misses the
    /// button.
    /// </summary>
    private static readonly Vector2 Off = new(540, 200);
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The caller owns the returned fixture. Deconstruction cannot declare a using variable, so the
    /// tests alias it as _ui to have it disposed.
    /// </summary>
    private static (UiFixture Ui, Button Button, List<string> Calls) Setup()
    {
        var ui = new UiFixture();
        var button = ui.AddButton("Button", On, new Vector2(300, 120));
        var calls = new List<string>();
        button.OnPointerDown.AddListener(() => calls.Add("down"));
        button.OnPointerUp.AddListener(() => calls.Add("up"));
        button.OnClick.AddListener(() => calls.Add("click"));
        return (ui, button, calls);
    }

    [Fact]
    public void PressAndReleaseOverTheButton_ClicksOnce()
    {
        var (ui, _, calls) = Setup();
        using var _ui = ui;
        ui.Engine.Input.Simulated.Press(On);
        ui.Engine.Tick(Frame);
        Assert.Equal(["down"], calls);

        ui.Engine.Input.Simulated.Release();
        // Three frames rather than one, so that a click repeated on a later frame would show up in
        // the list.
        ui.Engine.TickFrames(3, Frame);
        Assert.Equal(["down", "up", "click"], calls);
    }

    [Fact]
    public void TapWithinOneFrame_StillClicks()
    {
        var (ui, _, calls) = Setup();
        using var _ui = ui;
        // Press and release both arrive before a single tick, so input that kept just the latest
        // pointer state would lose the tap.
        ui.Engine.Input.Simulated.Press(On);
        ui.Engine.Input.Simulated.Release();
        ui.Engine.Tick(Frame);

        Assert.Equal(["down", "up", "click"], calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReleaseAwayFromTheButton_DoesNotClick_EvenAfterComingBack(bool comeBack)
    {
        var (ui, button, calls) = Setup();
        using var _ui = ui;
        ui.Engine.Input.Simulated.Press(On);
        ui.Engine.Tick(Frame);
        ui.Engine.Input.Simulated.MoveTo(Off);
        ui.Engine.Tick(Frame);
        // Sliding off while still held leaves the button Selected rather than Pressed; sliding
        // back makes it Pressed again, which is what the comeBack case checks.
        Assert.Equal(SelectionState.Selected, button.CurrentState);
        if (comeBack)
        {
            ui.Engine.Input.Simulated.MoveTo(On);
            ui.Engine.Tick(Frame);
            Assert.Equal(SelectionState.Pressed, button.CurrentState);
            // No tick follows this move, so the move away and the release are handled in the same
            // frame, and the release must still count as being off the button.
            ui.Engine.Input.Simulated.MoveTo(Off);
        }

        ui.Engine.Input.Simulated.Release();
        ui.Engine.Tick(Frame);
        // The up event goes to the button that took the press, wherever the pointer is by then;
        // the click also needs the release to be over it.
        Assert.Equal(["down", "up"], calls);
    }

    [Fact]
    public void PressThatBeganElsewhere_DoesNotClickWhenReleasedOverTheButton()
    {
        var (ui, _, calls) = Setup();
        using var _ui = ui;
        ui.Engine.Input.Simulated.Press(Off);
        ui.Engine.Tick(Frame);
        ui.Engine.Input.Simulated.MoveTo(On);
        ui.Engine.Tick(Frame);
        ui.Engine.Input.Simulated.Release();
        ui.Engine.Tick(Frame);

        Assert.Empty(calls);
    }

    [Theory]
    [InlineData("own flag")]
    [InlineData("canvas group")]
    [InlineData("disabled component")]
    public void NonInteractableButton_DoesNothing(string how)
    {
        var (ui, button, calls) = Setup();
        using var _ui = ui;
        switch (how)
        {
            case "own flag": button.Interactable = false; break;
            // The group sits on the canvas object, not on the button, so its flag has to reach the
            // button from above.
            case "canvas group": ui.Canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            default: button.Enabled = false; break;
        }

        ui.Tap(On);
        // Press called from code must respect the same three switches as a pointer tap.
        button.Press();

        Assert.Empty(calls);
    }

    [Fact]
    public void ButtonTurnedOffWhileHeld_NeitherRaisesUpNorClicks()
    {
        var (ui, button, calls) = Setup();
        using var _ui = ui;
        ui.Engine.Input.Simulated.Press(On);
        ui.Engine.Tick(Frame);
        // The flag changes between the press and the release, so it has to be checked again at
        // release and not just when the press begins.
        button.Interactable = false;
        ui.Engine.Input.Simulated.Release();
        ui.Engine.Tick(Frame);

        Assert.Equal(["down"], calls);
    }

    [Fact]
    public void ButtonsWork_WhileTheGameIsPaused()
    {
        var (ui, _, calls) = Setup();
        using var _ui = ui;
        // With a time scale of 0 no game time passes, so input handling must not depend on scaled
        // time.
        ui.Engine.Time.TimeScale = 0f;
        ui.Tap(On);

        Assert.Contains("click", calls);
    }

    [Fact]
    public void SpriteSwap_ShowsTheSpriteOfEachState_AndTheImagesOwnSpriteOtherwise()
    {
        var (ui, button, _) = Setup();
        using var _ui = ui;
        var icons = GameIcons.For(ui.Engine);
        var image = button.Image!;
        image.Sprite = icons.Pause;
        button.Transition = ButtonTransition.SpriteSwap;
        // The null entries have no sprite of their own, so in those states the image falls back to
        // icons.Pause.
        button.SpriteState = new SpriteState(HighlightedSprite: null, PressedSprite: icons.Play, SelectedSprite: null, DisabledSprite: icons.Home);
        ui.Engine.Tick(Frame);
        Assert.Same(icons.Pause, image.ActiveSprite);

        ui.Engine.Input.Simulated.Press(On);
        ui.Engine.Tick(Frame);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Same(icons.Play, image.ActiveSprite);
        // The swap changes ActiveSprite and leaves Sprite alone; otherwise there would be nothing
        // to return to after the release.
        Assert.Same(icons.Pause, image.Sprite);

        ui.Engine.Input.Simulated.Release();
        ui.Engine.Tick(Frame);
        Assert.Same(icons.Pause, image.ActiveSprite);

        button.Interactable = false;
        ui.Engine.Tick(Frame);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Same(icons.Home, image.ActiveSprite);
    }

    [Fact]
    public void ColorTint_DarkensWhilePressed_AndFadesBack()
    {
        var (ui, button, _) = Setup();
        using var _ui = ui;
        var image = button.Image!;
        image.Color = new Color(1, 0, 0);
        button.Colors = ColorBlock.Default with { PressedColor = new Color(0.5f, 0.5f, 0.5f), FadeDuration = 0.1f };

        ui.Engine.Input.Simulated.Press(On);
        // Ten frames last about 0.167 s, longer than the 0.1 s fade, so the tint has settled: red
        // 1 × 0.5 = 0.5. Color itself keeps the untinted value.
        ui.Engine.TickFrames(10, Frame);
        Assert.Equal(0.5f, image.DrawColor.R, 3);
        Assert.Equal(1f, image.Color.R);

        ui.Engine.Input.Simulated.Release();
        ui.Engine.Input.Simulated.MoveTo(Off);
        ui.Engine.TickFrames(10, Frame);
        // The resting tint here is 0.96 rather than 1, giving 1 × 0.96 in red while green and blue
        // stay 0.
        Assert.Equal(new Color(0.96f, 0, 0), image.DrawColor);
    }

    [Fact]
    public void TextOnAButton_PassesTheTapToTheButton()
    {
        var (ui, button, calls) = Setup();
        using var _ui = ui;
        var label = ui.Engine.Scene.CreateObject("Label", button.SceneObject).AddComponent<TextLabel>();
        // As a raycast target stretched over its parent, the label can take the hit itself, so the
        // tap has to travel up to the button for the click to happen.
        label.RaycastTarget = true;
        label.RectTransform.Stretch();
        label.Text = "PLAY";

        ui.Tap(On);
        Assert.Contains("click", calls);
    }
}
