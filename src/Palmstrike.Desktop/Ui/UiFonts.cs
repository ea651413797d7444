using Palmstrike.Platform.UI;
using Raylib_cs;

namespace Palmstrike.Desktop.Ui;

/// <summary>
/// The two faces the interface draws with (bold and regular), loaded once at a large size with
/// mipmaps and trilinear filtering, so text stays crisp when the canvas scales it down. Measures
/// text with the same glyph advances the drawing uses.
/// </summary>
internal sealed unsafe class UiFonts : ITextMeasurer, IDisposable
{
    /// <summary>Glyphs are rasterised at this pixel height; the canvas scales them to the wanted size.</summary>
    public const int LoadSize = 128;

    private readonly bool ownsBold;
    private readonly bool ownsRegular;

    private UiFonts(Font bold, bool ownsBold, Font regular, bool ownsRegular)
    {
        Bold = bold;
        Regular = regular;
        this.ownsBold = ownsBold;
        this.ownsRegular = ownsRegular;
    }

    public Font Bold { get; }

    public Font Regular { get; }

    /// <summary>True when a system font was found; false means the built-in font is used.</summary>
    public bool HasSystemFont => ownsBold || ownsRegular;

    public static UiFonts Load(TextWriter? report = null)
    {
        var (bold, ownsBold) = LoadFace(FontLocator.Find(bold: true));
        var (regular, ownsRegular) = LoadFace(FontLocator.Find(bold: false));
        if (!ownsBold && ownsRegular)
        {
            bold = regular;
        }
        else if (ownsBold && !ownsRegular)
        {
            regular = bold;
        }

        if (!ownsBold && !ownsRegular)
        {
            report?.WriteLine("palmstrike: no system TrueType font found; text uses the built-in font.");
        }

        return new UiFonts(bold, ownsBold, regular, ownsRegular);
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>Extra space after each glyph, in the font's load pixels: the built-in font's advances leave none.</summary>
    public float LetterSpacing(bool bold) => HasSystemFont ? 0f : 1f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var font = For(bold);
        var scale = fontSize / font.BaseSize;
        var spacing = LetterSpacing(bold);
        var width = 0f;
        foreach (var c in text)
        {
            width += (Advance(font, Raylib.GetGlyphIndex(font, c)) + spacing) * scale;
        }

        // No gap after the last glyph, so right-aligned text meets the edge.
        return text.Length > 0 ? width - (spacing * scale) : 0f;
    }

    /// <summary>How far the pen moves after a glyph, in the font's load pixels.</summary>
    public static float Advance(Font font, int index) => font.Glyphs[index].AdvanceX != 0 ? font.Glyphs[index].AdvanceX : font.Recs[index].Width;

    public void Dispose()
    {
        if (ownsBold)
        {
            Raylib.UnloadFont(Bold);
        }

        if (ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }
    }

    private static (Font Font, bool Owned) LoadFace(string? path)
    {
        if (path is null)
        {
            return (Raylib.GetFontDefault(), false);
        }

        // Printable ASCII and Latin-1: enough for the game's texts and names with accents.
        var codepoints = new int[(0x7F - 0x20) + (0x100 - 0xA0)];
        var n = 0;
        for (var c = 0x20; c < 0x7F; c++)
        {
            codepoints[n++] = c;
        }

        for (var c = 0xA0; c < 0x100; c++)
        {
            codepoints[n++] = c;
        }

        var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            return (Raylib.GetFontDefault(), false);
        }

        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return (font, true);
    }
}
