using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Desktop.Rendering;

/// <summary>Prints for interface drawers: what a drawer that cannot say what it would draw gives.</summary>
internal static class UiPrints
{
    private static ulong unknown;

    /// <summary>A print no other call gave: the drawer is drawn again every frame.</summary>
    public static ulong Unknown() => Interlocked.Increment(ref unknown) | (1UL << 63);

    /// <summary>One step of a running 64-bit print: <paramref name="print"/> with <paramref name="bits"/> folded in, order counting.</summary>
    public static ulong Fold(ulong print, ulong bits) => (BitOperations.RotateLeft(print ^ (bits * 0x9E3779B97F4A7C15UL), 27) * 0xC2B2AE3D27D4EB4FUL) + 0x165667B19E3779F9UL;
}

/// <summary>A painter for a walk that only prints: it draws nothing.</summary>
internal sealed class NoPainter : IMaterialPainter
{
    public static readonly NoPainter Instance = new();

    public void FillRectangle(float x, float y, float width, float height, Material material, Color tint)
    {
    }
}
