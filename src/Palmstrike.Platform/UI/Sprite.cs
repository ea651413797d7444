using System.Numerics;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.UI;

/// <summary>
/// A picture for images: straight-alpha RGBA bytes, row 0 at the top, made by our own code. The host
/// turns it into a texture the first time it is drawn. The border (left, bottom, right, top, in
/// pixels) marks the edges that a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite : SharedAsset
{
    public Sprite(string name, int width, int height, byte[] pixels, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}x{height} sprite needs {width * height * 4} bytes of RGBA, not {pixels.Length}.", nameof(pixels));
        }

        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > width || border.Y + border.W > height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), border, $"The border must fit inside the {width}x{height} sprite.");
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × height × 4 bytes: red, green, blue, alpha.</summary>
    public byte[] Pixels { get; }

    /// <summary>Left, bottom, right and top border in pixels.</summary>
    public Vector4 Border { get; }

    /// <summary>Sprite pixels per canvas unit; a sprite drawn at its native size covers Width / PixelsPerUnit units.</summary>
    public float PixelsPerUnit { get; }

    public Vector2 NativeSize => new Vector2(Width, Height) / PixelsPerUnit;

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The alpha byte of one pixel (x from the left, y from the top).</summary>
    public byte AlphaAt(int x, int y) => Pixels[(((y * Width) + x) * 4) + 3];
}
