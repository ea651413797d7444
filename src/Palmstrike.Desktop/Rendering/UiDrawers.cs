using Palmstrike.Desktop.Ui;

namespace Palmstrike.Desktop.Rendering;

/// <summary>The interface drawers the window host runs after the 3D pass, in order.</summary>
internal static class UiDrawers
{
    public static List<IUiDrawer> Create() => [new UiRenderer()];
}
