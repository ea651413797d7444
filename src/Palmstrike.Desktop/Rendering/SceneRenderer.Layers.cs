using System.Numerics;
using Raylib_cs;

namespace Palmstrike.Desktop.Rendering;

/// <summary>
/// Drawing part of the frame again: the scene within one box of the screen, into the picture already
/// there. Everything is drawn as in a whole frame, held to the box by the scissor test, and pieces of
/// meshes wholly outside the box are skipped the way pieces off screen are, so a small box costs little
/// of the vertex work a whole frame does. The pixels inside come out as a whole frame would draw them.
/// </summary>
internal sealed partial class SceneRenderer
{
    // Multiplies the view's projection for the off-screen test: identity for a whole frame.
    private Matrix4x4 cullBox = Matrix4x4.Identity;

    /// <summary>Draws the scene again within <paramref name="box"/> of the current frame; call between BeginDrawing (or texture mode) and its end.</summary>
    public void RenderBox(int width, int height, ScreenBox box)
    {
        cullBox = BoxCrop(width, height, box);
        Raylib.BeginScissorMode(box.Left, box.Top, box.Width, box.Height);
        try
        {
            Render(width, height);
        }
        finally
        {
            Raylib.EndScissorMode();
            cullBox = Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// The clip-space stretch that makes <paramref name="box"/> the whole view, so what lies outside the box
    /// lies outside the view: x and y in clip space shifted by the box's centre and scaled by its half-size.
    /// </summary>
    internal static Matrix4x4 BoxCrop(int width, int height, ScreenBox box)
    {
        // The box in normalised device coordinates (y up).
        var left = ((2f * box.Left) / width) - 1f;
        var right = ((2f * box.Right) / width) - 1f;
        var top = 1f - ((2f * box.Top) / height);
        var bottom = 1f - ((2f * box.Bottom) / height);
        var halfX = (right - left) / 2f;
        var halfY = (top - bottom) / 2f;
        var centreX = (right + left) / 2f;
        var centreY = (top + bottom) / 2f;

        // Row vectors: x' = (x - centreX * w) / halfX, y' likewise; z and w unchanged.
        return new Matrix4x4(
            1f / halfX, 0, 0, 0,
            0, 1f / halfY, 0, 0,
            0, 0, 1, 0,
            -centreX / halfX, -centreY / halfY, 0, 1);
    }
}
