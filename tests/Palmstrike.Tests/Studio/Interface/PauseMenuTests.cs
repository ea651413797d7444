/*
 * Exercises the parts of the pause menu separately: PauseMangerBehaviour with its stored switches
 * and open state, PauseBehaviour for game time, the toggle button and the pressed text shift. The
 * Pause helper spawns the manager with fresh variables, events and sprites, and the stored
 * switches are loaded during that spawn, so settings must be in place before it is called. Tests
 * then call the handlers directly and read variables, sprites and the event log. Each test owns
 * its engine and disposes it through a using declaration or block.
 */
using System.Numerics;
using Corvane;
using Corvane.CorvaneUI.Runtime;
using Palmstrike.Platform;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.Storage;
using Palmstrike.Platform.UI;
using Palmstrike.Tests.Game;
using Palmstrike.Tests.Platform.Storage;

namespace Palmstrike.Tests.Studio.Interface;

/// <summary>The pause button and its menu's switches: the stored keys, the open state, the toggle buttons, the pressed look.</summary>
public sealed class PauseMenuTests
{
    private const float Frame = 0.05f;

    /// <summary>
    /// The null row stores nothing, so it covers the default: both switches on. The 2 and -1 rows
    /// rule out a plain non-zero check.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void TheSwitchesLoad_FromTheirStoredKeys_OnlyAnExactOneReadingAsOn(int? stored, bool expected)
    {
        var settings = new StoredSettings();
        if (stored is { } value)
        {
            settings.SetInt("audioON", value);
            settings.SetInt("vibrationON", value);
        }

        using var engine = new Engine(new EngineOptions { Settings = settings });
        var pause = Pause(engine);

        Assert.Equal(expected, pause.AudioStatus.Value);
        Assert.Equal(expected, pause.VibrationStatus.Value);
    }

    [Fact]
    public void Save_IsReadBackByANewEngineOnTheSameDataFolder()
    {
        // Declared first and so disposed last, after both engines that use the folder.
        using var folder = new TempDataFolder();
        // The block disposes the first engine before the second opens the same folder, so the
        // values must come from the folder and not from shared memory.
        using (var engine = new Engine(new EngineOptions { DataFolder = folder.Path }))
        {
            var pause = Pause(engine);
            pause.AudioStatus.Value = false;

            // Flipping a switch stores nothing; only Save does.
            engine.TickFrames(1, Frame);
            Assert.False(engine.Settings.HasKey("audioON"));

            pause.Save();
            engine.TickFrames(1, Frame);
            // Vibration was not touched, yet it is written too: Save stores both switches, 1 for
            // on and 0 for off.
            Assert.Equal((0, 1), (engine.Settings.GetInt("audioON"), engine.Settings.GetInt("vibrationON")));
        }

        using var again = new Engine(new EngineOptions { DataFolder = folder.Path });
        var reopened = Pause(again);
        Assert.False(reopened.AudioStatus.Value);
        Assert.True(reopened.VibrationStatus.Value);
    }

    [Fact]
    public void ClickedPauseButton_OpensThenCloses_WithTheSpriteAndTheEventOfEachState()
    {
        using var engine = GameTestKit.QuietEngine();
        var pause = Pause(engine);
        var raised = new EventLog();
        raised.Watch(pause.onOpenPanel);
        raised.Watch(pause.onClosePanel);

        pause.ClickedPauseButton();
        Assert.True(pause.isOpen.Value);
        Assert.Same(pause.spritePauseDown, pause.imageButtonPause.Sprite);
        Assert.Equal(["open"], raised.Raised);

        // The same call now closes the panel; the log is not cleared in between, so both names are
        // expected below.
        pause.ClickedPauseButton();
        Assert.False(pause.isOpen.Value);
        Assert.Same(pause.spritePauseUp, pause.imageButtonPause.Sprite);
        Assert.Equal(["open", "close"], raised.Raised);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void HideOnEndScreen_HidesThePauseButtonOnlyWhenConfigured(bool hide, bool stillShown)
    {
        using var engine = GameTestKit.QuietEngine();
        var pause = Pause(engine, hideOnEndScreen: hide);

        pause.HideOnEndScreen();

        Assert.Equal(stillShown, pause.imageButtonPause.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SetPauseState_StopsAndRestartsGameTime()
    {
        using var engine = GameTestKit.QuietEngine();
        // The behaviour is given no references: the state it sets shows in the engine's TimeScale,
        // 0 while paused and 1 after.
        var pause = engine.Spawn<PauseBehaviour>("Pause", _ => { });

        pause.SetPauseState(true);
        Assert.Equal(0f, engine.Time.TimeScale);
        pause.SetPauseState(false);
        Assert.Equal(1f, engine.Time.TimeScale);
    }

    [Fact]
    public void ToggleButton_FlipsItsSwitch_AndShowsItsSpriteOnlyWhenAskedTo()
    {
        using var engine = GameTestKit.QuietEngine();
        var sound = engine.Bool("sound", true);
        var (on, off, pressed) = (Sprite("on"), Sprite("off"), Sprite("pressed"));
        var toggle = engine.Spawn<ToggleButtonBehaviour>("Toggle", t =>
        {
            t.SceneObject.AddComponent<Image>();
            t.SceneObject.AddComponent<Button>();
            (t.onSprite, t.offSprite, t.pressedSprite, t.toggleVariable) = (on, off, pressed, sound);
        });
        // By the end of this frame the toggle has applied its sprite and, given a pressed sprite,
        // turned the button's transition to SpriteSwap.
        engine.TickFrames(1, Frame);
        var image = toggle.GetComponent<Image>()!;
        Assert.Same(on, image.Sprite);
        Assert.Equal(ButtonTransition.SpriteSwap, toggle.GetComponent<Button>()!.Transition);
        Assert.Same(pressed, toggle.GetComponent<Button>()!.SpriteState.PressedSprite);

        toggle.Toggle();
        Assert.False(sound.Value);
        // Toggle changes the variable alone; the image keeps the old sprite until UpdateSprite is
        // called.
        Assert.Same(on, image.Sprite);
        toggle.UpdateSprite();
        Assert.Same(off, image.Sprite);
    }

    [Fact]
    public void ToggleButton_WithoutAPressedSprite_LeavesTheButtonAsTheSceneSetIt_AndWithoutASwitchDoesNothing()
    {
        using var engine = GameTestKit.QuietEngine();
        var highlighted = Sprite("highlighted");
        var toggle = engine.Spawn<ToggleButtonBehaviour>("Toggle", t =>
        {
            var button = t.SceneObject.AddComponent<Button>();
            button.SpriteState = new SpriteState(highlighted, null, null, null);
            // No pressedSprite, toggleVariable or Image is given: the button keeps its ColorTint
            // and highlighted sprite, and both calls below pass without an error line.
            t.onSprite = Sprite("on");
        });
        engine.TickFrames(1, Frame);
        var button = toggle.GetComponent<Button>()!;

        toggle.Toggle();
        toggle.UpdateSprite();

        Assert.Equal(ButtonTransition.ColorTint, button.Transition);
        Assert.Equal(new SpriteState(highlighted, null, null, null), button.SpriteState);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    /// <summary>
    /// Held down, an interactable button moves its text from y 20 to 16 and leaves x alone;
    /// otherwise y stays 20. Up ends at 20 in both cases, so a button that did not move is not
    /// pushed upwards.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 16f)]
    [InlineData(false, 10f, 20f)]
    public void ButtonPressedDisplacement_PushesTheTextDownWhileHeld_OnlyOnAnInteractableButton(bool interactable, float pressedX, float pressedY)
    {
        using var engine = GameTestKit.QuietEngine();
        RectTransform text = null!;
        var displacement = engine.Spawn<ButtonPressedDisplacement>("Button", d =>
        {
            d.SceneObject.AddComponent<RectTransform>();
            d.SceneObject.AddComponent<Button>().Interactable = interactable;
            text = engine.Scene.CreateObject("Text", d.SceneObject).AddComponent<RectTransform>();
            text.LocalPosition = new Vector3(10f, 20f, 0f);
            d.textRect = text;
        });
        engine.TickFrames(1, Frame);

        displacement.Down();
        Assert.Equal(new Vector3(pressedX, pressedY, 0f), text.LocalPosition);
        displacement.Up();
        Assert.Equal(new Vector3(10f, 20f, 0f), text.LocalPosition);
    }

    /// <summary>
    /// One pixel at four bytes. Each call makes a new object, so Assert.Same tells sprites apart by
    /// reference.
    /// </summary>
    private static Sprite Sprite(string name) => new(name, 1, 1, new byte[4]);

    private static PauseMangerBehaviour Pause(Engine engine, bool hideOnEndScreen = true)
    {
        var isOpen = engine.Bool("isOpen");
        // This and the vibration variable are created without a value; the spawn below fills them
        // from audioON and vibrationON, or with true when nothing is stored.
        var audio = engine.Bool("audio");
        var vibration = engine.Bool("vibration");
        var open = engine.Event("open");
        var close = engine.Event("close");
        // The hide setting is a constant chosen up front by the test, while the other flags are
        // variables whose values change.
        var hide = engine.Assets.Add(new BoolConstant { Value = hideOnEndScreen }, "hideOnEnd");
        return engine.Spawn<PauseMangerBehaviour>("Pause", p =>
        {
            var button = engine.Scene.CreateObject("Pause Button", p.SceneObject).AddComponent<Image>();
            (p.onOpenPanel, p.onClosePanel, p.isOpen, p.AudioStatus, p.VibrationStatus) = (open, close, isOpen, audio, vibration);
            (p.isToHideOnEndScreen, p.spritePauseUp, p.spritePauseDown, p.imageButtonPause) = (hide, Sprite("up"), Sprite("down"), button);
        });
    }
}
