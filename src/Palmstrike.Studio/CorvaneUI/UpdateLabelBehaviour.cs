using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

namespace Corvane.CorvaneUI.Runtime;

/// <summary>Writes the level number into a label at the start of a level and may empty it at the end.</summary>
public sealed class UpdateLabelBehaviour : Component
{
    private const string MissingText = "Error:nullRef";

    /// <summary>The word in front of the level number.</summary>
    public string prependLabel = "level";

    public TextLabel label = null!;

    /// <summary>Whether <see cref="HideLabel"/> empties the label.</summary>
    public BoolConstant isToHideAtLevelEnd = null!;

    /// <summary>The level number to show.</summary>
    public IntVariable levelPlaying = null!;

    /// <summary>Handler of the level start.</summary>
    public void ShowLabel()
    {
        if (levelPlaying is null || !levelPlaying.Exists)
        {
            // Shown in the label too, so a level template with the variable unbound is caught at a glance.
            Engine.Log.Error($"{nameof(UpdateLabelBehaviour)} on '{SceneObject.Path}': connect the '{nameof(levelPlaying)}' variable on this level-label object.");
            label.Text = MissingText;
            return;
        }

        label.Text = (prependLabel ?? string.Empty) + " " + levelPlaying.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Handler of the level end.</summary>
    public void HideLabel()
    {
        if (isToHideAtLevelEnd.Value)
        {
            label.Text = string.Empty;
        }
    }
}
