using Palmstrike.Platform.Rendering;

namespace Palmstrike.Desktop.Rendering;

/// <summary>Fills screen rectangles with a material's shader, for interface images that carry a material.</summary>
public interface IMaterialPainter
{
    /// <summary>Pixels from the top-left corner; the tint multiplies the material's colour.</summary>
    void FillRectangle(float x, float y, float width, float height, Material material, Color tint);
}
