using Palmstrike.Desktop.Content;
using Palmstrike.Desktop.Overlay;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Desktop.Ui;
using Palmstrike.Platform;

namespace Palmstrike.Desktop.Window;

/// <summary>
/// Draws what the window host itself shows over the game, after the game's interface: the debug
/// overlay (collider outlines, then its panel) and the content banner. Each lives in its own small
/// engine; nothing is drawn while neither shows.
/// </summary>
internal sealed class HostPanelsDrawer : IUiDrawer
{
    private readonly DebugOverlay overlay;
    private readonly ContentBanner banner;
    private readonly UiRenderer renderer = new();
    private readonly HashSet<Engine> loaded = [];

    public HostPanelsDrawer(DebugOverlay overlay, ContentBanner banner)
    {
        this.overlay = overlay;
        this.banner = banner;
    }

    public void Load(Engine engine)
    {
    }

    public void Draw(Engine engine, IMaterialPainter painter)
    {
        if (overlay.IsVisible && overlay.PanelEngine is { } panel)
        {
            ColliderOutlines.Draw(engine);
            DrawPanel(panel, painter);
        }

        if (banner.IsVisible && banner.PanelEngine is { } strip)
        {
            DrawPanel(strip, painter);
        }
    }

    /// <summary>Either panel changes as it likes (the overlay's figures, the banner's tweens): drawn every frame while one shows.</summary>
    public ulong Print(Engine engine) => overlay.IsVisible || banner.IsVisible ? UiPrints.Unknown() : 0;

    public void Dispose()
    {
        renderer.Dispose();
        loaded.Clear();
    }

    private void DrawPanel(Engine panel, IMaterialPainter painter)
    {
        if (loaded.Add(panel))
        {
            renderer.Load(panel);
        }

        renderer.Draw(panel, painter);
    }
}
