using System.Numerics;
using System.Runtime.CompilerServices;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.UI;
using Raylib_cs;
using Image = Palmstrike.Platform.UI.Image;
using UiColor = Palmstrike.Platform.Rendering.Color;

namespace Palmstrike.Desktop.Ui;

/// <summary>
/// Draws every canvas over the finished 3D view: canvases by sort order, each in hierarchy order;
/// images as textured triangles (simple, sliced, filled), text glyph by glyph with its outline or
/// shadow, everything through the element's own scale and rotation and faded by its canvas groups.
/// Sprites become textures the first time they are drawn and stay for the run.
/// </summary>
internal sealed unsafe class UiRenderer : IUiDrawer
{
    // Eight directions are enough for outlines a few pixels thick to read as solid.
    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly Dictionary<Sprite, Texture2D> textures = [];
    private readonly List<Graphic> drawList = [];
    private readonly UiMesh mesh = new();
    private UiFonts? fonts;
    private float screenHeight;

    // While printing, the drawing below sends nothing to the GPU and folds what it would send into the print.
    private bool printing;
    private ulong print;

    /// <summary>Loads the fonts and tells the engine's interface to measure text with them.</summary>
    public void Load(Engine engine) => Load(engine, Console.Error);

    public void Load(Engine engine, TextWriter? report)
    {
        ArgumentNullException.ThrowIfNull(engine);
        fonts ??= UiFonts.Load(report);
        engine.Ui.TextMeasurer = fonts;
    }

    /// <summary>
    /// A print of every vertex, colour, texture and clip <see cref="Draw"/> would send now: the same walk with
    /// nothing sent, so a frame whose print matches the last drawn one looks the same.
    /// </summary>
    public ulong Print(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (fonts is null)
        {
            return UiPrints.Unknown();
        }

        printing = true;
        print = 0x2545F4914F6CDD1DUL;
        try
        {
            Draw(engine, NoPainter.Instance);
        }
        finally
        {
            printing = false;
        }

        return print;
    }

    public void Draw(Engine engine, IMaterialPainter painter)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(painter);
        if (fonts is null)
        {
            Load(engine);
        }

        screenHeight = engine.Screen.Height;
        engine.Ui.CollectDrawOrder(drawList);
        if (drawList.Count == 0)
        {
            return;
        }

        // Mirrored elements and clockwise fans would be culled as back faces.
        if (!printing)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
        }

        var clipping = false;
        var clip = default(UiRect);
        foreach (var graphic in drawList)
        {
            var color = graphic.DrawColor;
            if (color.A <= 0.001f)
            {
                continue;
            }

            var clipped = RectMask.TryGetClip(graphic.SceneObject, out var open);
            if (clipped && !Overlaps(graphic.RectTransform.ScreenRect, open))
            {
                // Scrolled out of its window: a long list costs what its visible rows cost.
                continue;
            }

            if (clipped != clipping || (clipped && open != clip))
            {
                // The batch so far was drawn with the old clip; what follows gets the new one.
                if (printing)
                {
                    Fold(clipped ? 1UL : 2UL);
                    Fold(open.X, open.Y, open.Width, open.Height);
                }
                else
                {
                    Rlgl.DrawRenderBatchActive();
                    Clip(clipped, open);
                }

                clipping = clipped;
                clip = open;
            }

            if (graphic.MaterialForRendering is { } material)
            {
                if (material.Shader == ShaderKind.Fade)
                {
                    // The fade shader covers the screen rectangle itself; the painter has its own state.
                    var bounds = graphic.RectTransform.ScreenRect;
                    if (printing)
                    {
                        Fold(bounds.X, bounds.Y, bounds.Width, bounds.Height);
                        Fold(material.Color.R * color.R, material.Color.G * color.G, material.Color.B * color.B, material.Color.A * color.A);
                        Fold(material.GetFloat(Palmstrike.Platform.Rendering.Material.ProgressProperty), screenHeight, 0, 0);
                        continue;
                    }

                    Rlgl.DrawRenderBatchActive();
                    painter.FillRectangle(bounds.X, screenHeight - bounds.Y - bounds.Height, bounds.Width, bounds.Height, material, color);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                    Rlgl.DisableDepthTest();
                    continue;
                }

                color *= material.Color;
            }

            var matrix = graphic.RectTransform.LocalToScreenMatrix;
            switch (graphic)
            {
                case Image image:
                    DrawImage(image, matrix, color);
                    break;
                case TextLabel label:
                    DrawText(label, matrix, color);
                    break;
            }
        }

        if (printing)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (clipping)
        {
            Raylib.EndScissorMode();
        }

        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        textures.Clear();
        fonts?.Dispose();
        fonts = null;
    }

    private void Clip(bool clipped, UiRect open)
    {
        if (clipped)
        {
            Raylib.BeginScissorMode((int)MathF.Floor(open.X), (int)MathF.Floor(screenHeight - open.Y - open.Height), (int)MathF.Ceiling(open.Width), (int)MathF.Ceiling(open.Height));
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    private static bool Overlaps(UiRect a, UiRect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private void DrawImage(Image image, Matrix3x2 matrix, UiColor color)
    {
        image.BuildMesh(mesh);
        if (mesh.Count == 0)
        {
            return;
        }

        var sprite = image.ActiveSprite;
        var vertices = mesh.Vertices;
        var (r, g, b, a) = Bytes(color);
        if (printing)
        {
            Fold((ulong)RuntimeHelpers.GetHashCode(sprite));
            for (var i = 0; i + 2 < vertices.Length; i += 3)
            {
                Emit(matrix, vertices[i].Position, vertices[i].Uv.X, vertices[i].Uv.Y, r, g, b, a);
                Emit(matrix, vertices[i + 1].Position, vertices[i + 1].Uv.X, vertices[i + 1].Uv.Y, r, g, b, a);
                Emit(matrix, vertices[i + 2].Position, vertices[i + 2].Uv.X, vertices[i + 2].Uv.Y, r, g, b, a);
            }

            return;
        }

        var textureId = sprite is null ? Rlgl.GetTextureIdDefault() : TextureFor(sprite).Id;

        // The batch keeps its texture only in quad mode (switching mode resets it), so each
        // triangle goes out as a quad whose last corner repeats.
        Rlgl.CheckRenderBatchLimit(vertices.Length / 3 * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            Emit(matrix, vertices[i].Position, vertices[i].Uv.X, vertices[i].Uv.Y, r, g, b, a);
            Emit(matrix, vertices[i + 1].Position, vertices[i + 1].Uv.X, vertices[i + 1].Uv.Y, r, g, b, a);
            Emit(matrix, vertices[i + 2].Position, vertices[i + 2].Uv.X, vertices[i + 2].Uv.Y, r, g, b, a);
            Emit(matrix, vertices[i + 2].Position, vertices[i + 2].Uv.X, vertices[i + 2].Uv.Y, r, g, b, a);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(TextLabel label, Matrix3x2 matrix, UiColor color)
    {
        if (label.Text.Length == 0)
        {
            return;
        }

        var lines = label.Lines;
        var size = label.ResolvedFontSize;
        var font = fonts!.For(label.Bold);
        var spacing = fonts.LetterSpacing(label.Bold);
        var distance = label.EffectDistance;
        if (label.Effect != TextEffect.None)
        {
            var effect = label.EffectColor;
            var effectColor = effect with { A = effect.A * color.A };
            if (label.Effect == TextEffect.Shadow)
            {
                DrawLines(lines, font, size, spacing, matrix, effectColor, distance);
            }
            else
            {
                var thickness = MathF.Max(MathF.Abs(distance.X), MathF.Abs(distance.Y));
                foreach (var direction in OutlineDirections)
                {
                    DrawLines(lines, font, size, spacing, matrix, effectColor, direction * thickness);
                }
            }
        }

        DrawLines(lines, font, size, spacing, matrix, color, Vector2.Zero);
    }

    private void DrawLines(IReadOnlyList<TextLine> lines, Font font, float size, float spacing, Matrix3x2 matrix, UiColor color, Vector2 offset)
    {
        var scale = size / font.BaseSize;
        var padding = font.GlyphPadding;
        var texture = font.Texture;
        var (r, g, b, a) = Bytes(color);
        if (printing)
        {
            Fold(texture.Id);
        }
        else
        {
            Rlgl.SetTexture(texture.Id);
        }

        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var penX = line.X + offset.X;
            var top = line.Top + offset.Y;
            foreach (var c in line.Text)
            {
                var index = Raylib.GetGlyphIndex(font, c);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (c != ' ' && c != '\t')
                {
                    // Glyph boxes are measured down from the line top; local space grows upwards.
                    var left = penX + ((glyph.OffsetX - padding) * scale);
                    var upper = top - ((glyph.OffsetY - padding) * scale);
                    var width = (rec.Width + (2 * padding)) * scale;
                    var height = (rec.Height + (2 * padding)) * scale;
                    var u0 = (rec.X - padding) / texture.Width;
                    var v0 = (rec.Y - padding) / texture.Height;
                    var u1 = (rec.X + rec.Width + padding) / texture.Width;
                    var v1 = (rec.Y + rec.Height + padding) / texture.Height;
                    if (!printing)
                    {
                        Rlgl.CheckRenderBatchLimit(4);
                        Rlgl.Begin(DrawMode.Quads);
                    }

                    Emit(matrix, new Vector2(left, upper), u0, v0, r, g, b, a);
                    Emit(matrix, new Vector2(left, upper - height), u0, v1, r, g, b, a);
                    Emit(matrix, new Vector2(left + width, upper - height), u1, v1, r, g, b, a);
                    Emit(matrix, new Vector2(left + width, upper), u1, v0, r, g, b, a);
                    if (!printing)
                    {
                        Rlgl.End();
                    }
                }

                penX += (UiFonts.Advance(font, index) + spacing) * scale;
            }
        }

        if (!printing)
        {
            Rlgl.SetTexture(0);
        }
    }

    private void Emit(Matrix3x2 matrix, Vector2 local, float u, float v, byte r, byte g, byte b, byte a)
    {
        var point = Vector2.Transform(local, matrix);
        if (printing)
        {
            Fold(point.X, point.Y, u, v);
            Fold((ulong)(r | (g << 8) | (b << 16) | (a << 24)));
            return;
        }

        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(point.X, screenHeight - point.Y);
    }

    private Texture2D TextureFor(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var texture))
        {
            return texture;
        }

        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Icons are drawn well below their 256-pixel source size: mipmaps keep them smooth, not
            // shimmering. They are made here rather than by the driver: the software renderer's own
            // mipmapping costs tens of milliseconds the first time, in the middle of the first frame.
            var copy = Raylib.ImageCopy(image);
            Raylib.ImageMipmaps(&copy);
            texture = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[sprite] = texture;
        return texture;
    }

    private void Fold(ulong bits) => print = UiPrints.Fold(print, bits);

    private void Fold(float a, float b, float c, float d)
    {
        Fold(((ulong)BitConverter.SingleToUInt32Bits(a) << 32) | BitConverter.SingleToUInt32Bits(b));
        Fold(((ulong)BitConverter.SingleToUInt32Bits(c) << 32) | BitConverter.SingleToUInt32Bits(d));
    }

    private static (byte R, byte G, byte B, byte A) Bytes(UiColor c) => (
        (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.A, 0f, 1f) * 255f));
}
