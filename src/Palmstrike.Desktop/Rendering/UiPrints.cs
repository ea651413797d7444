using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Desktop.Rendering;

/// <summary>Prints for interface drawers: what a drawer that cannot say what it would draw gives.</summary>
internal static class UiPrints
{
    private static ulong unknown;

    /// <summary>A print no other call gave: the drawer is drawn again every frame.</summary>
    public static ulong Unknown() => Interlocked.Increment(ref unknown) | (1UL << 63);
}

/// <summary>A painter for a walk that only prints: it draws nothing.</summary>
internal sealed class NoPainter : IMaterialPainter
{
    public static readonly NoPainter Instance = new();

    public void FillRectangle(float x, float y, float width, float height, Material material, Color tint)
    {
    }
}
