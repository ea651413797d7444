namespace Palmstrike.Platform.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: corners keep their size, edges stretch one way, the centre both.</summary>
    Sliced,

    /// <summary>Only the part given by the fill amount is drawn (bars, rings, timers).</summary>
    Filled,
}
