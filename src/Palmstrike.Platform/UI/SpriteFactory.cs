using System.Numerics;

namespace Palmstrike.Platform.UI;

/// <summary>
/// Rasterises signed-distance shapes into white sprites. Each pixel's alpha is the shape's coverage
/// of that pixel, so edges stay smooth; the colour stays white even where alpha is zero, so filtering
/// never pulls dark fringes in and an image's colour tints the sprite exactly.
/// </summary>
public static class SpriteFactory
{
    /// <summary>
    /// Makes a sprite from a distance function over pixel coordinates (origin at the sprite's centre,
    /// y up). With an outline width, a band of that many pixels inside the edge is drawn in
    /// <paramref name="outlineShade"/> (0 black, 1 white), which a tint then darkens with the rest;
    /// <paramref name="detail"/> adds strokes inside the shape in the same shade.
    /// </summary>
    public static Sprite Rasterize(string name, int width, int height, Func<Vector2, float> distance, Vector4 border = default, float outlineWidth = 0f, float outlineShade = 0.2f, Func<Vector2, float>? detail = null)
    {
        ArgumentNullException.ThrowIfNull(distance);
        var pixels = new byte[width * height * 4];
        var half = new Vector2(width * 0.5f, height * 0.5f);

        // Rows are independent; a large sprite is shared out among the cores.
        Parallel.For(0, height, row =>
        {
            for (var column = 0; column < width; column++)
            {
                var p = new Vector2(column + 0.5f - half.X, half.Y - (row + 0.5f));
                var d = distance(p);
                var coverage = Coverage(d);
                // Outline band and detail strokes (creases, seams) share the outline's shade.
                var dark = outlineWidth > 0f ? 1f - Coverage(d + outlineWidth) : 0f;
                if (detail is not null)
                {
                    dark = MathF.Max(dark, Coverage(detail(p)));
                }

                var shade = float.Lerp(1f, outlineShade, dark);

                var index = ((row * width) + column) * 4;
                var level = (byte)MathF.Round(shade * 255f);
                pixels[index] = level;
                pixels[index + 1] = level;
                pixels[index + 2] = level;
                pixels[index + 3] = (byte)MathF.Round(coverage * 255f);
            }
        });

        return new Sprite(name, width, height, pixels, border);
    }

    /// <summary>How much of a one-pixel square a shape covers when its edge is <paramref name="distance"/> pixels from the square's centre.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);
}
