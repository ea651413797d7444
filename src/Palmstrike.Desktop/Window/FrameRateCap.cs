namespace Palmstrike.Desktop.Window;

/// <summary>
/// How fast the window may draw. With vsync the monitor sets the pace, so the cap is its refresh rate:
/// it only matters where vsync is not honoured (a virtual screen, a driver setting), and there it
/// keeps the game from drawing hundreds of frames nobody sees. The game's logic follows the real
/// frame time, so any rate plays the same.
/// </summary>
internal static class FrameRateCap
{
    /// <summary>The cap when the monitor does not say how fast it is.</summary>
    public const int Unknown = 60;

    /// <summary>The frames a second to aim for; 0 for no cap, as fast as possible.</summary>
    public static int For(bool vsync, int monitorRefreshRate) => !vsync ? 0 : monitorRefreshRate > 0 ? monitorRefreshRate : Unknown;
}
