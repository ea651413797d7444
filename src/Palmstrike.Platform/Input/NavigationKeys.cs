namespace Palmstrike.Platform.Input;

/// <summary>
/// The keys that work the interface without a pointer, pressed for one frame: confirm (Enter, Space)
/// presses the focused control, next and previous (Tab, Shift+Tab) walk the controls in order and the
/// four directions (the arrow keys) move to the nearest control that way.
/// </summary>
[Flags]
public enum NavigationKeys
{
    None = 0,
    Confirm = 1,
    Next = 2,
    Previous = 4,
    Up = 8,
    Down = 16,
    Left = 32,
    Right = 64,
}
