using Palmstrike.Platform.Files;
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
    private bool ownsRegular;
    private Font regular;

    // The regular face's picture while it waits to go to the GPU: the game's own screens draw bold text only.
    private Raylib_cs.Image? unsentRegular;

    // A start-up's regular face, rasterised after the first frame (or when first asked for, if sooner).
    private bool regularLater;

    private UiFonts(Font bold, bool ownsBold, Font regular, bool ownsRegular)
    {
        Bold = bold;
        this.regular = regular;
        this.ownsBold = ownsBold;
        this.ownsRegular = ownsRegular;
    }

    public Font Bold { get; }

    /// <summary>The regular face; its picture goes to the GPU the first time it is asked for, on the window's thread.</summary>
    public Font Regular
    {
        get
        {
            TakeRegularLater();
            if (unsentRegular is { } atlas)
            {
                unsentRegular = null;
                regular.Texture = Send(atlas);
            }

            return regular;
        }
    }

    /// <summary>True when a system font was found; false means the built-in font is used.</summary>
    public bool HasSystemFont => ownsBold || ownsRegular;

    public static UiFonts Load(TextWriter? report = null)
    {
        // Faces loaded ahead, or glyphs rasterised ahead, are used once; a later load (another engine) makes its own.
        Task<RasterisedFace?>? ahead;
        UiFonts? loaded;
        lock (PreparedLock)
        {
            ahead = prepared;
            prepared = null;
            loaded = loadedAhead;
            loadedAhead = null;
        }

        if (loaded is not null)
        {
            if (!loaded.HasSystemFont)
            {
                report?.WriteLine(NoSystemFont);
            }

            return loaded;
        }

        var readyBold = ahead?.Result;
        var (bold, ownsBold) = LoadFace(FontLocator.Find(bold: true), readyBold);
        if (ahead is not null && ownsBold)
        {
            // A start-up: its first frames draw bold only, so the regular face is made once they are shown.
            regularWanted = true;
            return new UiFonts(bold, ownsBold, bold, ownsRegular: false) { regularLater = true };
        }

        var (regular, ownsRegular) = LoadFace(FontLocator.Find(bold: false), null);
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
            report?.WriteLine(NoSystemFont);
        }

        return new UiFonts(bold, ownsBold, regular, ownsRegular);
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    // Measuring needs the glyphs' sizes only, not the face's picture on the GPU.
    private Font Measured(bool bold)
    {
        if (bold)
        {
            return Bold;
        }

        TakeRegularLater();
        return regular;
    }

    /// <summary>
    /// Makes the regular face of a start-up, waiting for its glyphs if they are still being rasterised: as it
    /// would have been made with the bold one, or the bold face standing in when it cannot be.
    /// </summary>
    private void TakeRegularLater()
    {
        if (!regularLater)
        {
            return;
        }

        regularLater = false;
        var ready = RegularAhead().Result;
        lock (PreparedLock)
        {
            preparedRegular = null;
        }

        var path = FontLocator.Find(bold: false);
        if (path is not null && Usable(ready, path))
        {
            regular = Glyphs(ready!);
            unsentRegular = ready!.Atlas;
            ownsRegular = true;
            return;
        }

        var (face, owned) = LoadFace(path, ready);
        if (owned)
        {
            regular = face;
            ownsRegular = true;
        }
    }

    /// <summary>Extra space after each glyph, in the font's load pixels: the built-in font's advances leave none.</summary>
    public float LetterSpacing(bool bold) => HasSystemFont ? 0f : 1f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var font = Measured(bold);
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
        if (regularLater)
        {
            // Never drawn: the glyphs rasterised for it are freed unsent.
            regularLater = false;
            if (RegularAhead().Result is { } unused)
            {
                Raylib.UnloadImage(unused.Atlas);
                Raylib.UnloadFontData((GlyphInfo*)unused.Glyphs, unused.Count);
                Raylib.MemFree((void*)unused.Recs);
            }
        }

        if (ownsBold)
        {
            Raylib.UnloadFont(Bold);
        }

        if (unsentRegular is { } atlas)
        {
            unsentRegular = null;
            Raylib.UnloadImage(atlas);
        }

        if (ownsRegular)
        {
            Raylib.UnloadFont(regular);
        }
    }

    /// <summary>
    /// Starts rasterising the bold face's glyphs on another thread (the part of loading a font that needs no
    /// graphics context), so the window's start-up only has to upload them; the faces found are remembered in
    /// <paramref name="dataFolder"/>. The regular face follows after the first frame (<see cref="PrepareRegular"/>).
    /// </summary>
    public static void PrepareInBackground(string dataFolder)
    {
        FontLocator.RememberIn(dataFolder);
        lock (PreparedLock)
        {
            prepared ??= Task.Run(() => Rasterise(FontLocator.Find(bold: true)));
        }
    }

    /// <summary>Starts rasterising the regular face on another thread, for a start-up's fonts to take when first asked.</summary>
    public static void PrepareRegular()
    {
        if (regularWanted)
        {
            _ = RegularAhead();
        }
    }

    private static Task<RasterisedFace?> RegularAhead()
    {
        lock (PreparedLock)
        {
            return preparedRegular ??= Task.Run(() => Rasterise(FontLocator.Find(bold: false)));
        }
    }

    /// <summary>
    /// Loads the faces now, on the window's thread, while the game itself still loads elsewhere: the next
    /// <see cref="Load"/> takes them instead of sending its own to the GPU in the last steps before the first frame.
    /// </summary>
    public static void LoadAhead()
    {
        var loaded = Load();
        lock (PreparedLock)
        {
            loadedAhead?.Dispose();
            loadedAhead = loaded;
        }
    }

    private const string NoSystemFont = "palmstrike: no system TrueType font found; text uses the built-in font.";

    private static readonly Lock PreparedLock = new();
    private static UiFonts? loadedAhead;
    private static Task<RasterisedFace?>? prepared;
    private static Task<RasterisedFace?>? preparedRegular;
    private static bool regularWanted;

    /// <summary>The glyphs of a face and their atlas picture, in the memory the font loader frees.</summary>
    private sealed record RasterisedFace(string Path, nint Glyphs, nint Recs, Raylib_cs.Image Atlas, int Count);

    private static int[] Codepoints()
    {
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

        return codepoints;
    }

    private static RasterisedFace? Rasterise(string? path)
    {
        if (path is null)
        {
            return null;
        }

        // A font is read by the file rule too: a pipe or a device in its place is passed over, never waited on.
        if (RegularFile.ReadAll(path, MaxFontBytes, followLink: true, out _, out _) is not { } data)
        {
            return null;
        }

        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, LoadSize, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);

        // The smaller pictures made here too: the software renderer makes them far more slowly.
        Raylib.ImageMipmaps(&atlas);
        return new RasterisedFace(path, (nint)glyphs, (nint)recs, atlas, codepoints.Length);
    }

    private const int GlyphPadding = 4;

    // Far above any system font (the largest families are a few megabytes).
    private const long MaxFontBytes = 64L * 1024 * 1024;

    private static (Font Font, bool Owned) LoadFace(string? path, RasterisedFace? ready)
    {
        if (path is null)
        {
            return (Raylib.GetFontDefault(), false);
        }

        Font font;
        if (Usable(ready, path))
        {
            font = Glyphs(ready!);
            font.Texture = Raylib.LoadTextureFromImage(ready!.Atlas);
            Raylib.UnloadImage(ready.Atlas);
        }
        else
        {
            var codepoints = Codepoints();
            font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        }

        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            return (Raylib.GetFontDefault(), false);
        }

        var texture = font.Texture;
        if (texture.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref texture);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return (font, true);
    }

    private static bool Usable(RasterisedFace? ready, string path) => ready is not null && ready.Path == path && ready.Atlas.Data is not null;

    /// <summary>A face from glyphs rasterised ahead, without its picture on the GPU yet.</summary>
    private static Font Glyphs(RasterisedFace ready) => new()
    {
        BaseSize = LoadSize,
        GlyphCount = ready.Count,
        GlyphPadding = GlyphPadding,
        Recs = (Rectangle*)ready.Recs,
        Glyphs = (GlyphInfo*)ready.Glyphs,
    };

    /// <summary>Sends a face's picture, mipmaps made ahead, to the GPU, and frees it.</summary>
    private static Texture2D Send(Raylib_cs.Image atlas)
    {
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
