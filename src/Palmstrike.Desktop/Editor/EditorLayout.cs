using System.Numerics;

namespace Palmstrike.Desktop.Editor;

/// <summary>What a press on a panel widget does.</summary>
internal enum EditorAction
{
    None,
    SpeedDown,
    SpeedUp,
    ZoomDown,
    ZoomUp,
    MaxZoomDown,
    MaxZoomUp,
    LosePrevious,
    LoseNext,
    Colour,
    Undo,
    Redo,
    Check,
    PlayTest,
    Save,
    NewLevel,
    Delete,
    Dialog,
}

internal enum WidgetKind
{
    Label,
    Value,
    Button,
    Swatch,
    Progress,
}

/// <summary>One thing the panel shows: where, what, and what a press on it does (<see cref="Index"/> tells swatches and dialog choices apart).</summary>
internal readonly record struct Widget(PixelRect Rect, WidgetKind Kind, string Text, EditorAction Action = EditorAction.None, int Index = 0, bool Enabled = true, uint Face = 0);

/// <summary>
/// Where the side panel goes and how it is cut into rows: along the bottom of a portrait window, down the
/// right of a wide one, so the play area keeps the rest; sizes follow the window so text stays readable.
/// </summary>
internal sealed class EditorLayout
{
    private float rowY;
    private float leftTaken = -1f;

    public EditorLayout(int width, int height, int portraitRows, int wideRows)
    {
        Portrait = width < height;
        Scale = Portrait ? Math.Clamp(width / 540f, 0.8f, 1.6f) : Math.Clamp(height / 720f, 0.8f, 1.6f);
        Row = 38f * Scale;
        Gap = 6f * Scale;
        var pad = 12f * Scale;
        if (Portrait)
        {
            var panelHeight = MathF.Min(height * 0.5f, (portraitRows * (Row + Gap)) + (2f * pad));
            Panel = new PixelRect(0, height - panelHeight, width, panelHeight);
            Scene = new PixelRect(0, 0, width, height - panelHeight);
        }
        else
        {
            var panelWidth = MathF.Min(width * 0.42f, 400f * Scale);
            _ = wideRows;
            Panel = new PixelRect(width - panelWidth, 0, panelWidth, height);
            Scene = new PixelRect(0, 0, width - panelWidth, height);
        }

        Inner = Panel.Inset(pad);
        rowY = Inner.Y;
    }

    public bool Portrait { get; }

    public float Scale { get; }

    public float Row { get; }

    public float Gap { get; }

    public PixelRect Panel { get; }

    /// <summary>What the panel leaves of the window: the play area is framed in here.</summary>
    public PixelRect Scene { get; }

    public PixelRect Inner { get; }

    public float FontSize => 19f * Scale;

    /// <summary>
    /// The next cell: a whole row, or in a portrait panel half of one (two halves share a row), so the
    /// same list of cells fills a short wide panel and a tall narrow one.
    /// </summary>
    public PixelRect Cell(bool whole = false, float rows = 1f)
    {
        var height = (Row * rows) + (Gap * (rows - 1f));
        if (Portrait && !whole && leftTaken >= 0f)
        {
            var right = new PixelRect(Inner.X + (Inner.Width / 2f) + Gap, leftTaken, (Inner.Width / 2f) - Gap, height);
            leftTaken = -1f;
            return right;
        }

        var y = rowY;
        rowY += height + Gap;
        if (Portrait && !whole)
        {
            leftTaken = y;
            return new PixelRect(Inner.X, y, (Inner.Width / 2f) - Gap, height);
        }

        leftTaken = -1f;
        return new PixelRect(Inner.X, y, Inner.Width, height);
    }

    /// <summary>Cuts a cell into <paramref name="count"/> pieces side by side.</summary>
    public PixelRect Piece(PixelRect cell, int index, int count)
    {
        var width = (cell.Width - (Gap * (count - 1))) / count;
        return new PixelRect(cell.X + (index * (width + Gap)), cell.Y, width, cell.Height);
    }

    /// <summary>A box of <paramref name="size"/> centred in the window, for a question that must be answered.</summary>
    public static PixelRect Centred(Vector2 window, Vector2 size) => new((window.X - size.X) / 2f, (window.Y - size.Y) / 2f, size.X, size.Y);
}
