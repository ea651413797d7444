using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.UI;

/// <summary>
/// A block of text in its rectangle: font size in canvas units, alignment, bold, an outline or a
/// drop shadow, word wrap and optional auto-size (the largest size between the limits that fits).
/// Lines are laid out again only when the text, the size or the rectangle changes.
/// </summary>
public sealed class TextLabel : Graphic
{
    private const int InitialLines = 4;

    [SerializeField]
    private string text = string.Empty;

    [SerializeField]
    private float fontSize = 64f;

    [SerializeField]
    private TextAlignment alignment = TextAlignment.MiddleCenter;

    [SerializeField]
    private bool bold = true;

    [SerializeField]
    private float lineSpacing = 1.1f;

    [SerializeField]
    private bool wordWrap = true;

    [SerializeField]
    private bool autoSize;

    [SerializeField]
    private float fontSizeMin = 24f;

    [SerializeField]
    private float fontSizeMax = 96f;

    [SerializeField]
    private TextEffect effect;

    [SerializeField]
    private Color effectColor = new(0f, 0f, 0f, 0.8f);

    [SerializeField]
    private Vector2 effectDistance = new(4f, -4f);

    // Room for a few lines from the start: a label first laid out in the middle of play (a panel's
    // first showing) would otherwise grow these then.
    private readonly List<TextLine> lines = new(InitialLines);
    private readonly List<(int Start, int Length, float Width)> ranges = new(InitialLines);
    private LayoutKey laidOut;
    private float resolvedFontSize;

    public TextLabel()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>Height of a line's letters in canvas units (the size used unless auto-size picks another).</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = value;
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public bool Bold
    {
        get => bold;
        set => bold = value;
    }

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = value;
    }

    public bool WordWrap
    {
        get => wordWrap;
        set => wordWrap = value;
    }

    /// <summary>When on, the size is the largest between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> that fits the rectangle.</summary>
    public bool AutoSize
    {
        get => autoSize;
        set => autoSize = value;
    }

    public float FontSizeMin
    {
        get => fontSizeMin;
        set => fontSizeMin = value;
    }

    public float FontSizeMax
    {
        get => fontSizeMax;
        set => fontSizeMax = value;
    }

    public TextEffect Effect
    {
        get => effect;
        set => effect = value;
    }

    public Color EffectColor
    {
        get => effectColor;
        set => effectColor = value;
    }

    /// <summary>Shadow offset in canvas units; for an outline, the outline's thickness is the larger of |x| and |y|.</summary>
    public Vector2 EffectDistance
    {
        get => effectDistance;
        set => effectDistance = value;
    }

    /// <summary>The font size the last layout used (differs from <see cref="FontSize"/> under auto-size).</summary>
    public float ResolvedFontSize
    {
        get
        {
            Layout();
            return resolvedFontSize;
        }
    }

    /// <summary>The laid-out lines, measured with the engine's text measurer.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            Layout();
            return lines;
        }
    }

    /// <summary>Lays the text out again if anything that shapes it changed since the last time.</summary>
    public void Layout()
    {
        var measurer = Engine.Ui.TextMeasurer;
        var rect = RectTransform.Rect;
        var key = new LayoutKey(text, fontSize, fontSizeMin, fontSizeMax, autoSize, wordWrap, bold, lineSpacing, alignment, rect, measurer);
        if (key == laidOut && resolvedFontSize > 0f)
        {
            return;
        }

        laidOut = key;
        var size = fontSize;
        if (autoSize)
        {
            size = FitSize(measurer, rect);
        }

        resolvedFontSize = MathF.Max(size, 0.01f);
        Break(measurer, resolvedFontSize, rect.Width);
        lines.Clear();
        var lineHeight = resolvedFontSize * lineSpacing;
        var blockHeight = ranges.Count == 0 ? 0f : ((ranges.Count - 1) * lineHeight) + resolvedFontSize;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => rect.Y + rect.Height,
            1 => rect.Y + ((rect.Height + blockHeight) * 0.5f),
            _ => rect.Y + blockHeight,
        };
        for (var i = 0; i < ranges.Count; i++)
        {
            var (start, length, width) = ranges[i];
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - width) * 0.5f),
                _ => rect.X + rect.Width - width,
            };
            lines.Add(new TextLine(text.Substring(start, length), width, x, top - (i * lineHeight)));
        }
    }

    private float FitSize(ITextMeasurer measurer, UiRect rect)
    {
        var low = MathF.Max(1f, MathF.Min(fontSizeMin, fontSizeMax));
        var high = MathF.Max(low, fontSizeMax);
        if (Fits(measurer, high, rect))
        {
            return high;
        }

        // Whole canvas units are fine enough for a readable difference; halve the range until it closes.
        var lo = MathF.Floor(low);
        var hi = MathF.Ceiling(high);
        while (hi - lo > 1f)
        {
            var mid = MathF.Floor((lo + hi) * 0.5f);
            if (Fits(measurer, mid, rect))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return MathF.Max(lo, low);
    }

    private bool Fits(ITextMeasurer measurer, float size, UiRect rect)
    {
        Break(measurer, size, rect.Width);
        var height = ranges.Count == 0 ? 0f : ((ranges.Count - 1) * size * lineSpacing) + size;
        if (height > rect.Height + 0.001f)
        {
            return false;
        }

        foreach (var range in ranges)
        {
            if (range.Width > rect.Width + 0.001f)
            {
                return false;
            }
        }

        return true;
    }

    // Splits the text into lines at line breaks and, with word wrap, before a word that would run
    // past the width. A word longer than the whole width keeps a line to itself.
    private void Break(ITextMeasurer measurer, float size, float maxWidth)
    {
        ranges.Clear();
        var span = text.AsSpan();
        var paragraphStart = 0;
        while (paragraphStart <= span.Length)
        {
            var newline = span[paragraphStart..].IndexOf('\n');
            var paragraphEnd = newline < 0 ? span.Length : paragraphStart + newline;
            if (!wordWrap)
            {
                AddRange(measurer, size, paragraphStart, paragraphEnd);
            }
            else
            {
                WrapParagraph(measurer, size, maxWidth, paragraphStart, paragraphEnd);
            }

            if (newline < 0)
            {
                break;
            }

            paragraphStart = paragraphEnd + 1;
        }
    }

    private void WrapParagraph(ITextMeasurer measurer, float size, float maxWidth, int start, int end)
    {
        var span = text.AsSpan();
        var lineStart = start;
        var lineEnd = start;
        var i = start;
        while (i < end)
        {
            var wordStart = i;
            while (wordStart < end && span[wordStart] == ' ')
            {
                wordStart++;
            }

            var wordEnd = wordStart;
            while (wordEnd < end && span[wordEnd] != ' ')
            {
                wordEnd++;
            }

            if (wordStart == wordEnd)
            {
                break;
            }

            var width = measurer.MeasureWidth(span[lineStart..wordEnd], size, bold);
            if (width > maxWidth && lineEnd > lineStart)
            {
                AddRange(measurer, size, lineStart, lineEnd);
                lineStart = wordStart;
            }

            lineEnd = wordEnd;
            i = wordEnd;
        }

        AddRange(measurer, size, lineStart, Math.Max(lineEnd, lineStart));
    }

    private void AddRange(ITextMeasurer measurer, float size, int start, int end)
    {
        var span = text.AsSpan(start, end - start).TrimEnd('\r');
        ranges.Add((start, span.Length, measurer.MeasureWidth(span, size, bold)));
    }

    private readonly record struct LayoutKey(
        string Text,
        float FontSize,
        float Min,
        float Max,
        bool AutoSize,
        bool Wrap,
        bool Bold,
        float Spacing,
        TextAlignment Alignment,
        UiRect Rect,
        ITextMeasurer? Measurer);
}
