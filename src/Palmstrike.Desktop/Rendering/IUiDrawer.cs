using Palmstrike.Platform;

namespace Palmstrike.Desktop.Rendering;

/// <summary>
/// Draws the interface over the finished 3D view, in Raylib's 2D mode (pixels from the top-left of the
/// window's drawing surface; <c>engine.Screen</c> has its size). The host calls it every frame, after the
/// scene and the screen fades.
/// </summary>
public interface IUiDrawer : IDisposable
{
    /// <summary>Called once after the window opens and before the first frame: load textures and fonts here.</summary>
    void Load(Engine engine);

    void Draw(Engine engine, IMaterialPainter painter);

    /// <summary>
    /// A print of what <see cref="Draw"/> would draw now: equal prints in two frames mean the same picture, so
    /// the window may keep the last one. A drawer that cannot tell gives a new print every call.
    /// </summary>
    ulong Print(Engine engine) => UiPrints.Unknown();
}
