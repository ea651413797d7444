namespace Palmstrike.Platform.UI;

/// <summary>One laid-out line of a label: its text, its width and where it starts in the label's local space (top-left of the line box).</summary>
public readonly record struct TextLine(string Text, float Width, float X, float Top);
