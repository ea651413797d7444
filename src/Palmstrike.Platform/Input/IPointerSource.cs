namespace Palmstrike.Platform.Input;

/// <summary>Where pointer and touch input comes from: the window, or a simulated pointer.</summary>
public interface IPointerSource
{
    /// <summary>Reads the state since the last call, and clears the went-down and went-up marks.</summary>
    PointerState Sample();

    /// <summary>Fills the list with the fingers on the screen now (mouse input gives none).</summary>
    void SampleTouches(List<Touch> touches);
}
