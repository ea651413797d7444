/*
 * Paints the level editor's overlay with raylib, on top of what is already drawn: part boxes, then
 * the panel, then a question if the session has one. Draw first checks that the session is ready
 * and bound to the engine being drawn, then loads the fonts if they are missing. DrawWidget serves
 * both the panel's widgets and the answers of a question. Lettering goes through Text and Measure,
 * which need the fonts Draw has loaded. Positions come from the session and its layout, so this
 * code decides looks and not places.
 */
using System.Numerics;
using Palmstrike.Desktop.Rendering;
using Palmstrike.Desktop.Ui;
using Palmstrike.Platform;
using Palmstrike.Session;
using Raylib_cs;

namespace Palmstrike.Desktop.Editor;

/// <summary>
/// Draws the open editor over the game it edits: each part's box (the selected one with its handles and
/// name), the panel with its widgets in the game's colours and type, and a question when one is asked.
/// Draws nothing, and costs nothing, while the editor is closed.
/// </summary>
internal sealed class EditorDrawer : IUiDrawer
{
    private static readonly Color Navy = new(0x1B, 0x2A, 0x4A, 255);
    /// <summary>
    /// Slightly see-through, so the scene shows faintly behind the panel; a question's box repeats
    /// the colour at full opacity.
    /// </summary>
    private static readonly Color Cream = new(0xFF, 0xF6, 0xE0, 246);

    /// <summary>
    /// Asked again at each print and draw, so opening or closing the editor needs no notice here;
    /// null means no session.
    /// </summary>
    private readonly Func<EditorSession?> open;
    /// <summary>
    /// Null until the first Draw that has an editor to show, and again after Dispose.
    /// </summary>
    private UiFonts? fonts;

    public EditorDrawer(Func<EditorSession?> open) => this.open = open;

    public void Load(Engine engine)
    {
    }

    /// <summary>
    /// Tests the same conditions as Draw: keep the two alike, or the print would speak of an
    /// overlay that is not the one drawn.
    /// </summary>
    public ulong Print(Engine engine) => open() is { Ready: true } session && ReferenceEquals(session.Bound, engine) ? UiPrints.Unknown() : 0;

    public void Draw(Engine engine, IMaterialPainter painter)
    {
        // Compared by reference: a session bound to one engine is not painted over another.
        if (open() is not { Ready: true } session || !ReferenceEquals(session.Bound, engine))
        {
            return;
        }

        fonts ??= UiFonts.Load();

        // Flat shapes wind either way: the 3D pass's culling and depth would drop some of them.
        Rlgl.DrawRenderBatchActive();
        // Raylib queues shapes, and the state set here applies to a whole batch when it is sent.
        // The flush before it sends what was already waiting under the old state.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // With the depth test off, later shapes cover earlier ones, so this order puts the panel
        // over the part boxes and the question over both.
        DrawParts(session);
        DrawPanel(session);
        if (session.Dialog is { } dialog)
        {
            DrawDialog(session, dialog);
        }

        // Sends the overlay while culling and depth are still off; switching them on first would
        // apply them to shapes still queued.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        // Clearing the field makes a second Dispose do nothing, and lets a later Draw load the
        // fonts again.
        fonts?.Dispose();
        fonts = null;
    }

    private static Color ColourOf(LevelPartKind kind) => kind switch
    {
        LevelPartKind.Target => new Color(255, 70, 60, 255),
        LevelPartKind.WinArea => new Color(40, 200, 90, 255),
        LevelPartKind.Hand => new Color(230, 60, 210, 255),
        _ => new Color(40, 170, 240, 255),
    };

    private void DrawParts(EditorSession session)
    {
        var view = session.View;
        var scale = session.Layout.Scale;
        foreach (var part in session.Editor.Parts)
        {
            // Parts with no live object, or an inactive one, get no box; without an object Bounds
            // has just a zero box to give.
            if (part.Live is not { ActiveInHierarchy: true })
            {
                continue;
            }

            var (min, max) = part.Bounds();
            // The world box is flattened onto the z = 0 plane before projection, so a part's depth
            // does not widen its outline.
            var rect = PixelRect.Around(view.ToScreen(new Vector3(min.X, min.Y, 0f)), view.ToScreen(new Vector3(max.X, max.Y, 0f)));
            var colour = ColourOf(part.Kind);
            var selected = ReferenceEquals(part, session.Editor.Selected);

            // The scenery and the arc spread over the whole stage: their box shows only once picked.
            if (!selected && part.Kind is LevelPartKind.Scenery or LevelPartKind.Guide)
            {
                continue;
            }

            var box = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
            if (selected)
            {
                Raylib.DrawRectangleRec(box, colour with { A = 40 });
            }

            Raylib.DrawRectangleLinesEx(box, (selected ? 3f : 1.5f) * scale, colour);
            if (!selected)
            {
                continue;
            }

            // Handles are squares centred on the corners: at scale 1, a corner at x = 100 gets one
            // from 95.5 to 104.5.
            var handle = 9f * scale;
            Span<Vector2> corners = [new(rect.X, rect.Y), new(rect.Right, rect.Y), new(rect.X, rect.Bottom), new(rect.Right, rect.Bottom)];
            foreach (var corner in corners)
            {
                Raylib.DrawRectangleV(corner - new Vector2(handle / 2f), new Vector2(handle), Color.White);
                Raylib.DrawRectangleLinesEx(new Rectangle(corner.X - (handle / 2f), corner.Y - (handle / 2f), handle, handle), 1.5f * scale, Navy);
            }

            // The four squares mark any selected part; the round grip appears just for one that
            // can be resized, at the place the editor gives.
            if (part.CanResize)
            {
                var grip = view.ToScreen(session.Editor.ResizeCorner(part));
                Raylib.DrawCircleV(grip, 10f * scale, Navy);
                Raylib.DrawCircleV(grip, 7f * scale, Color.White);
            }

            var size = session.Layout.FontSize * 0.9f;
            var width = Measure(part.Name, size) + (12f * scale);
            // The tag is 8 units taller than its text and starts 10 units plus the text size above
            // the box, which leaves a 2 unit gap between them, times the scale.
            var tag = new Rectangle(rect.X, rect.Y - size - (10f * scale), width, size + (8f * scale));
            Raylib.DrawRectangleRounded(tag, 0.4f, 6, colour);
            Text(part.Name, new Vector2(tag.X + (6f * scale), tag.Y + (4f * scale)), size, Color.White);
        }
    }

    private void DrawPanel(EditorSession session)
    {
        var layout = session.Layout;
        var panel = layout.Panel;
        Raylib.DrawRectangleRec(new Rectangle(panel.X, panel.Y, panel.Width, panel.Height), Cream);
        // The dark strip lies on the side that faces the scene: the top of a portrait panel, the
        // left of a wide one.
        var edge = layout.Portrait ? new Rectangle(panel.X, panel.Y, panel.Width, 4f * layout.Scale) : new Rectangle(panel.X, panel.Y, 4f * layout.Scale, panel.Height);
        Raylib.DrawRectangleRec(edge, Navy);
        foreach (var widget in session.Widgets)
        {
            DrawWidget(widget, layout);
        }
    }

    /// <summary>
    /// What Index and Text mean depends on the kind: thousandths for a progress bar, a style for a
    /// label, a chosen mark for a swatch.
    /// </summary>
    private void DrawWidget(Widget widget, EditorLayout layout)
    {
        var rect = widget.Rect;
        var box = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var size = layout.FontSize;
        switch (widget.Kind)
        {
            case WidgetKind.Button:
                var face = widget.Enabled ? Face(widget.Face) : new Color(205, 205, 200, 255);
                // The same shape shifted down and painted first, so just a darker rim shows under
                // the face. It reaches 4 units below the widget's box, within the layout's 6 unit
                // gap.
                var lip = new Rectangle(box.X, box.Y + (4f * layout.Scale), box.Width, box.Height);
                Raylib.DrawRectangleRounded(lip, 0.35f, 6, Darker(face));
                Raylib.DrawRectangleRounded(box, 0.35f, 6, face);
                // One-character labels such as "+" and "<" are drawn larger than words.
                Centred(widget.Text, rect, size * (widget.Text.Length <= 1 ? 1.3f : 0.92f), widget.Enabled ? Navy : new Color(120, 125, 135, 255));
                break;
            case WidgetKind.Value:
                Raylib.DrawRectangleRounded(box, 0.3f, 6, Color.White);
                Centred(Fit(widget.Text, size, rect.Width - 8f), rect, size, Navy);
                break;
            case WidgetKind.Progress:
                Raylib.DrawRectangleRounded(box, 0.5f, 6, Color.White);
                // Index 250 fills a quarter of the bar. The fill is never narrower than the bar is
                // high, so its round ends keep their shape even at 0.
                Raylib.DrawRectangleRounded(box with { Width = MathF.Max(box.Height, box.Width * Math.Clamp(widget.Index / 1000f, 0f, 1f)) }, 0.5f, 6, Face(EditorSession.Green));
                Raylib.DrawRectangleRoundedLinesEx(box, 0.5f, 6, 1.5f * layout.Scale, Navy);
                break;
            case WidgetKind.Swatch:
                var swatch = new Rectangle(box.X + 2f, box.Y + 3f, box.Width - 4f, box.Height - 6f);
                Raylib.DrawRectangleRounded(swatch, 0.35f, 6, Face(widget.Face));
                // Any text marks the swatch as chosen through a thicker outline; the text itself
                // is not drawn.
                Raylib.DrawRectangleRoundedLinesEx(swatch, 0.35f, 6, (widget.Text.Length > 0 ? 3.5f : 1.2f) * layout.Scale, Navy);
                break;
            default:
                // For labels Index picks the style: 0 bold, 1 small, 2 red for a problem, others
                // plain.
                var colour = widget.Index == 2 ? new Color(200, 30, 40, 255) : Navy;
                var textSize = widget.Index is 1 ? size * 0.78f : size * 0.88f;
                Wrapped(widget.Text, rect, textSize, colour, bold: widget.Index == 0);
                break;
        }
    }

    private void DrawDialog(EditorSession session, EditorDialog dialog)
    {
        var layout = session.Layout;
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Color(10, 16, 30, 150));
        var box = session.DialogBox(dialog);
        var rect = new Rectangle(box.X, box.Y, box.Width, box.Height);
        Raylib.DrawRectangleRounded(rect, 0.12f, 8, new Color(0xFF, 0xF6, 0xE0, 255));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.12f, 8, 3f * layout.Scale, Navy);
        var pad = 16f * layout.Scale;
        Text(dialog.Title, new Vector2(box.X + pad, box.Y + pad), layout.FontSize * 1.2f, Navy, bold: true);
        Wrapped(dialog.Text, new PixelRect(box.X + pad, box.Y + pad + (layout.FontSize * 1.7f), box.Width - (2f * pad), layout.FontSize * 3f), layout.FontSize, Navy);
        var index = 0;
        // The boxes come from the same method that presses are tested against, so a button is
        // drawn where it answers. The first answer is yellow, the rest white.
        foreach (var (answer, label) in session.DialogAnswers(dialog))
        {
            DrawWidget(new Widget(answer, WidgetKind.Button, label, Face: index++ == 0 ? EditorSession.Yellow : EditorSession.White), layout);
        }
    }

    /// <summary>
    /// Red is the highest byte and alpha the lowest: 0x3FA9F5FF gives 63, 169, 245, 255.
    /// </summary>
    private static Color Face(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    private static Color Darker(Color colour) => new((byte)(colour.R * 0.72f), (byte)(colour.G * 0.72f), (byte)(colour.B * 0.72f), colour.A);

    private float Measure(string text, float size, bool bold = true) =>
        Raylib.MeasureTextEx(fonts!.For(bold), text, size, fonts.LetterSpacing(bold)).X;

    private void Text(string text, Vector2 at, float size, Color colour, bool bold = true) =>
        Raylib.DrawTextEx(fonts!.For(bold), text, at, size, fonts.LetterSpacing(bold), colour);

    private void Centred(string text, PixelRect rect, float size, Color colour)
    {
        var width = Measure(text, size);
        // The font size stands for the text's height when centring it vertically.
        Text(text, new Vector2(rect.X + ((rect.Width - width) / 2f), rect.Y + ((rect.Height - size) / 2f)), size, colour);
    }

    /// <summary>The text cut with an ellipsis where it would run out of its box.</summary>
    private string Fit(string text, float size, float width)
    {
        if (Measure(text, size) <= width)
        {
            return text;
        }

        var cut = text.Length;
        // Drops one character at a time, measuring with the dots included. It stops at one
        // character, so a very narrow box can still be overrun.
        while (cut > 1 && Measure(string.Concat(text.AsSpan(0, cut), "..."), size) > width)
        {
            cut--;
        }

        return string.Concat(text.AsSpan(0, cut), "...");
    }

    /// <summary>Words laid into the box line by line, each line as wide as fits; new lines kept.</summary>
    private void Wrapped(string text, PixelRect rect, float size, Color colour, bool bold = false)
    {
        // In a tall box the first line starts an eighth of the size down (size 16: 2 pixels); in a
        // box barely higher than the text it is centred.
        var y = rect.Y + MathF.Max(0f, (MathF.Min(rect.Height, size * 1.25f) - size) / 2f);
        foreach (var paragraph in text.Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                // A word wider than the box is put on a line of its own and not split, since an
                // empty line is never broken. The box's height sets no limit on the lines.
                if (line.Length > 0 && Measure(longer, size, bold) > rect.Width)
                {
                    Text(line, new Vector2(rect.X, y), size, colour, bold);
                    y += size * 1.2f;
                    line = word;
                }
                else
                {
                    line = longer;
                }
            }

            // Draws what is left of the paragraph; an empty paragraph still moves down a line.
            Text(line, new Vector2(rect.X, y), size, colour, bold);
            y += size * 1.2f;
        }
    }
}
