using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

namespace Corvane.CorvaneUI.Runtime;

/// <summary>
/// The pause button and the switches the pause menu keeps: opens and closes the menu by events,
/// shows the button's sprite for the menu's state, and loads and stores the sound and vibration
/// switches and, when it has one, the reduce-motion switch. Only <see cref="Save"/> stores them;
/// flipping a switch does not.
/// </summary>
public sealed class PauseMangerBehaviour : Component
{
    /// <summary>Stored key of the sound switch (1 on, anything else off).</summary>
    public const string AudioKey = "audioON";

    /// <summary>Stored key of the vibration switch (1 on, anything else off).</summary>
    public const string VibrationKey = "vibrationON";

    /// <summary>Stored key of the reduce-motion switch (1 on, anything else off; off on a fresh install).</summary>
    public const string ReduceMotionKey = "reduceMotionON";

    public GameEvent onOpenPanel = null!;

    public GameEvent onClosePanel = null!;

    /// <summary>True while the pause menu is open; its start value is scene data.</summary>
    public BoolVariable isOpen = null!;

    public BoolVariable AudioStatus = null!;

    public BoolVariable VibrationStatus = null!;

    /// <summary>Less motion on screen: no camera shakes and no flashes.</summary>
    public BoolVariable? ReduceMotionStatus;

    /// <summary>Whether <see cref="HideOnEndScreen"/> hides the pause button.</summary>
    public BoolConstant isToHideOnEndScreen = null!;

    public Sprite spritePauseUp = null!;

    public Sprite spritePauseDown = null!;

    /// <summary>The pause button's image; its object is the button that hides at a level's end.</summary>
    public Image imageButtonPause = null!;

    /// <summary>Handler of the pause button: opens the menu when closed, closes it when open.</summary>
    public void ClickedPauseButton()
    {
        isOpen.Value = !isOpen.Value;
        imageButtonPause.Sprite = GetPauseButtonSprite();
        if (isOpen.Value)
        {
            onOpenPanel.Raise();
        }
        else
        {
            onClosePanel.Raise();
        }
    }

    public Sprite GetPauseButtonSprite() => isOpen.Value ? spritePauseDown : spritePauseUp;

    /// <summary>Handler of a level's end; nothing here shows the button again.</summary>
    public void HideOnEndScreen()
    {
        if (isToHideOnEndScreen.Value)
        {
            imageButtonPause.SceneObject.SetActive(false);
        }
    }

    /// <summary>Stores the switches; the stored settings reach the disk when the engine commits them.</summary>
    public void Save()
    {
        Engine.Settings.SetInt(AudioKey, AudioStatus.Value ? 1 : 0);
        Engine.Settings.SetInt(VibrationKey, VibrationStatus.Value ? 1 : 0);
        if (ReduceMotionStatus is not null)
        {
            Engine.Settings.SetInt(ReduceMotionKey, ReduceMotionStatus.Value ? 1 : 0);
        }
    }

    protected override void OnCreate()
    {
        // A fresh install has both on; only an exact 1 reads as on.
        AudioStatus.Value = Engine.Settings.GetInt(AudioKey, 1) == 1;
        VibrationStatus.Value = Engine.Settings.GetInt(VibrationKey, 1) == 1;
        if (ReduceMotionStatus is not null)
        {
            ReduceMotionStatus.Value = Engine.Settings.GetInt(ReduceMotionKey, 0) == 1;
        }
    }
}
