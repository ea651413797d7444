namespace Palmstrike.Platform.UI;

/// <summary>How a canvas turns canvas units into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel, whatever the screen.</summary>
    ConstantPixelSize,

    /// <summary>The layout is made for the reference resolution and scaled to the screen.</summary>
    ScaleWithScreenSize,
}
