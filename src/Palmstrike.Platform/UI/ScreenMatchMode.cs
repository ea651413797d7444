namespace Palmstrike.Platform.UI;

/// <summary>Which screen side the reference resolution is fitted to when the aspect differs.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends between fitting the width (0) and the height (1), by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible: the canvas grows along the spare side.</summary>
    Expand,

    /// <summary>The reference area fills the screen: the canvas is cropped along the other side.</summary>
    Shrink,
}
