namespace Palmstrike.Platform.UI;

/// <summary>What a button looks like now.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
