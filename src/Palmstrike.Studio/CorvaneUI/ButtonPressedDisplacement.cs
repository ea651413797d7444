using System.Numerics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

namespace Corvane;

/// <summary>
/// Pushes a button's text down (and aside) while the button is held, so the press reads as a key
/// going in. Bound to the button's pointer-down and pointer-up callbacks.
/// </summary>
public sealed class ButtonPressedDisplacement : Component
{
    /// <summary>Added to the text's x while pressed.</summary>
    public int offsetX;

    /// <summary>Taken from the text's y while pressed.</summary>
    public int offsetY = 4;

    public RectTransform textRect = null!;

    private Vector3 pos;

    private Button button = null!;

    /// <summary>Handler of the pointer going down on the button.</summary>
    public void Down()
    {
        // The button's own switch only: a blocking canvas group above it is not asked.
        if (button.Interactable)
        {
            textRect.LocalPosition = new Vector3(pos.X + offsetX, pos.Y - offsetY, pos.Z);
        }
    }

    /// <summary>Handler of the pointer going up.</summary>
    public void Up()
    {
        if (button.Interactable)
        {
            textRect.LocalPosition = pos;
        }
    }

    protected override void OnStart()
    {
        button = GetComponent<Button>()!;
        pos = textRect.LocalPosition;
    }
}
