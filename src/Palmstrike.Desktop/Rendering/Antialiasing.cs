namespace Palmstrike.Desktop.Rendering;

/// <summary>How edges are smoothed.</summary>
public enum Antialiasing
{
    /// <summary>A cheap pass over the finished 3D frame; the default, as multisampling is slow on software GL.</summary>
    Fxaa,

    /// <summary>4x multisampling by the graphics driver.</summary>
    Msaa,

    Off,
}
