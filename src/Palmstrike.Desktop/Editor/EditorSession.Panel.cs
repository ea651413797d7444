/*
 * Builds the editor's panel as a flat list of widgets and turns presses on them into edits or
 * requests. BuildWidgets cuts the layout into cells and fills the shared list; Act carries out one
 * widget's action and returns an EditorRequest for work that goes beyond the edit itself, such as
 * rebuilding the scene or leaving. A question is an EditorDialog held in a shared field: opening
 * one returns no request, and AnswerDialog later runs the chosen answer, whose own request is then
 * passed on. DialogBox and DialogAnswers work out its geometry for drawing and for presses alike.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Palmstrike.Desktop.Editor;

/// <summary>A question the editor puts before going on: a title, a sentence, and the answers with what each does.</summary>
internal sealed record EditorDialog(string Title, string Text, IReadOnlyList<(string Label, Func<EditorRequest> Then)> Answers);

/// <summary>
/// The editor's panel: the level's settings with steppers, the lose text and colour, the buttons, the
/// status line; and the questions (leaving with unsaved changes, saving a level no stroke wins).
/// </summary>
internal sealed partial class EditorSession
{
    /// <summary>
    /// Colours are packed as red, green, blue, alpha from the highest byte down; the drawer unpacks
    /// them in that order, so 0xFFB800FF is 255, 184, 0 and opaque.
    /// </summary>
    public const uint Yellow = 0xFFB800FF;
    public const uint Blue = 0x3FA9F5FF;
    public const uint Green = 0x5BD16AFF;
    public const uint White = 0xFFFFFFFF;
    public const uint Coral = 0xFF7A6BFF;

    /// <summary>
    /// Both the box's height and the answers' places are figured from this, so the box grows with
    /// the rows.
    /// </summary>
    private const int AnswersPerRow = 3;

    /// <summary>
    /// Each Cell call moves the layout's cursor on and nothing moves it back, so every build needs
    /// a fresh EditorLayout, and the order of calls is the order on screen. The cells add up to 7
    /// rows in portrait and 14 in a wide window; the portrait panel's height comes from the row
    /// count given to the layout, so a new row has to be counted there too.
    /// </summary>
    private void BuildWidgets()
    {
        widgets.Clear();
        var title = layout.Cell(whole: true);
        var name = string.Create(CultureInfo.InvariantCulture, $"LEVEL {Editor.LevelNumber}  {Editor.LevelName}");
        // The piece gives the left edge and its width is then replaced: the name takes 62% of the
        // row, and undo and redo share the last 36%.
        widgets.Add(new Widget(layout.Piece(title, 0, 2) with { Width = title.Width * 0.62f }, WidgetKind.Label, Editor.Unsaved ? name + "  *" : name));
        var undoRedo = new PixelRect(title.X + (title.Width * 0.64f), title.Y, title.Width * 0.36f, title.Height);
        widgets.Add(new Widget(layout.Piece(undoRedo, 0, 2), WidgetKind.Button, "UNDO", EditorAction.Undo, Enabled: Editor.CanUndo, Face: White));
        widgets.Add(new Widget(layout.Piece(undoRedo, 1, 2), WidgetKind.Button, "REDO", EditorAction.Redo, Enabled: Editor.CanRedo, Face: White));

        // These three steppers and the colour cell are four plain cells: two rows of two in
        // portrait, four whole rows in a wide window.
        Stepper(layout.Cell(), "BEAT MPH", Editor.SettingText("settings.speedToWin"), EditorAction.SpeedDown, EditorAction.SpeedUp);
        Stepper(layout.Cell(), "ZOOM", Editor.SettingText("settings.initialZoom"), EditorAction.ZoomDown, EditorAction.ZoomUp);
        Stepper(layout.Cell(), "MAX ZOOM", Editor.SettingText("settings.maxZoom"), EditorAction.MaxZoomDown, EditorAction.MaxZoomUp);

        var colours = layout.Cell();
        var chosen = Editor.SettingText("settings.loseStringColor");
        widgets.Add(new Widget(colours with { Width = colours.Width * 0.34f }, WidgetKind.Label, "COLOUR"));
        var swatches = new PixelRect(colours.X + (colours.Width * 0.34f), colours.Y, colours.Width * 0.66f, colours.Height);
        for (var i = 0; i < LevelEditor.LoseColours.Length; i++)
        {
            var colour = LevelEditor.LoseColours[i];
            // The first character is skipped and the rest read as hexadecimal. Six digits are
            // expected, as the value is then shifted up a byte to make room for full opacity:
            // FFB800 becomes 0xFFB800FF.
            var face = uint.Parse(colour.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            // Index carries the colour's place in LoseColours, which Act uses to look it up again.
            // The text marks the chosen one for the drawer, ignoring letter case.
            widgets.Add(new Widget(
                layout.Piece(swatches, i, LevelEditor.LoseColours.Length),
                WidgetKind.Swatch,
                string.Equals(chosen, colour, StringComparison.OrdinalIgnoreCase) ? "chosen" : string.Empty,
                EditorAction.Colour,
                i,
                chosen is not null,
                (face << 8) | 0xFF));
        }

        var lose = layout.Cell(whole: true);
        // Arrows are a little wider than high; the text between them gets the row less both arrows
        // and a gap beside each.
        var arrow = lose.Height * 1.1f;
        widgets.Add(new Widget(lose with { Width = arrow }, WidgetKind.Button, "<", EditorAction.LosePrevious, Enabled: Editor.SettingText("settings.loseString") is not null, Face: Blue));
        widgets.Add(new Widget(new PixelRect(lose.X + arrow + layout.Gap, lose.Y, lose.Width - (2f * (arrow + layout.Gap)), lose.Height), WidgetKind.Value, "\"" + (Editor.SettingText("settings.loseString") ?? "(no lose text)") + "\""));
        widgets.Add(new Widget(new PixelRect(lose.Right - arrow, lose.Y, arrow, lose.Height), WidgetKind.Button, ">", EditorAction.LoseNext, Enabled: Editor.SettingText("settings.loseString") is not null, Face: Blue));

        (string Label, EditorAction Action, uint Face)[] buttons =
        [
            (Checking ? "STOP CHECK" : KnownUnwinnable ? "CHECK (!)" : "CHECK", EditorAction.Check, KnownUnwinnable ? Coral : Green), ("PLAY-TEST", EditorAction.PlayTest, Blue),
            ("SAVE", EditorAction.Save, Yellow), ("NEW LEVEL", EditorAction.NewLevel, White),
        ];
        var first = layout.Cell(whole: true);
        // Portrait puts the four buttons in one row, so no second cell is taken; taking one would
        // push the status and hint down.
        var second = layout.Portrait ? first : layout.Cell(whole: true);
        for (var i = 0; i < buttons.Length; i++)
        {
            var (label, action, face) = buttons[i];
            // In a wide window buttons 0 and 1 go in the first row, 2 and 3 in the second: i = 3
            // gives the second row's right half.
            var rect = layout.Portrait ? layout.Piece(first, i, 4) : layout.Piece(i < 2 ? first : second, i % 2, 2);
            widgets.Add(new Widget(rect, WidgetKind.Button, label, action, Enabled: ButtonEnabled(action), Face: face));
        }

        var status = layout.Cell(whole: true, rows: layout.Portrait ? 1f : 2f);
        if (Checking)
        {
            // Caption and bar share the status cell: the caption ends at 0.45 of a row and the bar
            // runs from 0.5 to 0.9, so both fit the single row portrait has.
            widgets.Add(new Widget(status with { Height = layout.Row * 0.45f }, WidgetKind.Label, "Checking: the checker's strokes play the edited level...", Index: 3));
            // The share travels as whole thousandths because Index is an integer: 0.25 becomes
            // 250, which the drawer divides by 1000.
            widgets.Add(new Widget(new PixelRect(status.X, status.Y + (layout.Row * 0.5f), status.Width, layout.Row * 0.4f), WidgetKind.Progress, string.Empty, Index: (int)(CheckShare * 1000f)));
        }
        else
        {
            AddStatus(status);
        }
        var hint = layout.Portrait
            ? "Drag parts; corner resizes the win area. Arrows nudge (Shift: more), Del removes, Ctrl+Z/Y, Esc leaves."
            : "Drag a part to move it; the win area's corner resizes it.\nArrows nudge (Shift: more). Delete removes scenery.\nCtrl+Z undo, Ctrl+Y redo, Ctrl+S save.\nF2 or Escape leaves the editor.";
        // The row count must hold the hint's lines, four in the wide text. Index 1 asks for the
        // small type.
        widgets.Add(new Widget(layout.Cell(whole: true, rows: layout.Portrait ? 1f : 4f), WidgetKind.Label, hint, Index: 1));
    }

    /// <summary>
    /// A null value means the setting has no text to show: a dash stands in for it and both buttons
    /// are disabled.
    /// </summary>
    private void Stepper(PixelRect cell, string label, string? value, EditorAction down, EditorAction up)
    {
        var button = cell.Height;
        // The value keeps at least 64 scaled units, or 30% of the cell if that is more, and the
        // label gets the rest. At scale 1, a cell 300 wide and 38 high leaves 300 - 76 - 90 = 134
        // for the label.
        var labelWidth = cell.Width - (2f * button) - MathF.Max(cell.Width * 0.3f, 64f * layout.Scale);
        widgets.Add(new Widget(cell with { Width = labelWidth }, WidgetKind.Label, label));
        var minus = new PixelRect(cell.X + labelWidth, cell.Y, button, cell.Height);
        var plus = new PixelRect(cell.Right - button, cell.Y, button, cell.Height);
        widgets.Add(new Widget(minus, WidgetKind.Button, "-", down, Enabled: value is not null, Face: Blue));
        widgets.Add(new Widget(new PixelRect(minus.Right, cell.Y, plus.X - minus.Right, cell.Height), WidgetKind.Value, value ?? "-"));
        widgets.Add(new Widget(plus, WidgetKind.Button, "+", up, Enabled: value is not null, Face: Blue));
    }

    private void AddStatus(PixelRect cell) => widgets.Add(new Widget(cell, WidgetKind.Label, Status, Index: StatusIsProblem ? 2 : 3));

    /// <summary>
    /// A new level can be started just when nothing is unsaved; the other buttons stay enabled.
    /// </summary>
    private bool ButtonEnabled(EditorAction action) => action != EditorAction.NewLevel || !Editor.Unsaved;

    /// <summary>
    /// Enabled is not looked at here, so a disabled widget has to be held back before the call.
    /// Labels and values carry the action None, match no case and end in no request.
    /// </summary>
    private EditorRequest Act(Widget widget)
    {
        // Shift makes steps larger: speed moves by 5 in place of 1, both zooms by 2 in place of
        // 0.5.
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) || Raylib.IsKeyPressed(KeyboardKey.LeftShift);
        switch (widget.Action)
        {
            case EditorAction.SpeedDown or EditorAction.SpeedUp:
                Editor.StepSetting("settings.speedToWin", (widget.Action == EditorAction.SpeedUp ? 1 : -1) * (shift ? 5 : 1));
                break;
            case EditorAction.ZoomDown or EditorAction.ZoomUp:
                Editor.StepSetting("settings.initialZoom", (widget.Action == EditorAction.ZoomUp ? 0.5 : -0.5) * (shift ? 4 : 1));
                break;
            case EditorAction.MaxZoomDown or EditorAction.MaxZoomUp:
                Editor.StepSetting("settings.maxZoom", (widget.Action == EditorAction.MaxZoomUp ? 0.5 : -0.5) * (shift ? 4 : 1));
                break;
            case EditorAction.LosePrevious or EditorAction.LoseNext:
                Editor.CycleLoseText(widget.Action == EditorAction.LoseNext ? 1 : -1);
                break;
            case EditorAction.Colour:
                Editor.SetText("settings.loseStringColor", LevelEditor.LoseColours[widget.Index]);
                break;
            case EditorAction.Undo:
                Editor.Undo();
                Say(Editor.CanUndo || Editor.CanRedo ? "Undone." : "Nothing to undo.");
                // Asks for a rebuild when the editor reports that the running scene no longer
                // matches the document; otherwise the step back is complete as it is. Redo does
                // the same.
                return Editor.SceneBehind ? EditorRequest.Rebuild : EditorRequest.None;
            case EditorAction.Redo:
                Editor.Redo();
                Say("Redone.");
                return Editor.SceneBehind ? EditorRequest.Rebuild : EditorRequest.None;
            // The guarded case has to stand before the plain one. It holds while the last check
            // found no winner and the revision is unchanged, so any edit since brings back the
            // direct save.
            case EditorAction.Save when KnownUnwinnable:
                dialog = new EditorDialog(
                    "NO STROKE WINS THIS LEVEL",
                    "The checker found no stroke that wins it as it stands. Save it anyway?",
                    [("SAVE ANYWAY", () => SaveAsked(then: () => EditorRequest.None)), ("CANCEL", () => EditorRequest.None)]);
                break;
            case EditorAction.Save:
                return SaveAsked(then: () => EditorRequest.None);
            case EditorAction.NewLevel:
                AskTargetKind();
                break;
            case EditorAction.PlayTest:
                return EditorRequest.PlayTest;
            case EditorAction.Delete:
                // Read before the removal, so the message does not depend on what is selected
                // afterwards.
                var name = Editor.Selected?.Name;
                Say(Editor.RemoveSelected() ? name + " removed (Ctrl+Z brings it back)." : "Only scenery, obstacles and the arc can be removed.");
                break;
        }

        return EditorRequest.None;
    }

    /// <summary>Saves, and then goes on with <paramref name="then"/>; a failed save says why and goes nowhere.</summary>
    private EditorRequest SaveAsked(Func<EditorRequest> then)
    {
        // Save returns null on success and the reason otherwise. On failure the follow-up is not
        // run, so choosing SAVE when leaving keeps the editor open if the file could not be
        // written.
        if (Editor.Save() is { } problem)
        {
            Say("Not saved: " + problem, problem: true);
            output.WriteLine("editor: not saved: " + problem);
            return EditorRequest.None;
        }

        Say("Saved " + Path.GetFileName(Editor.FilePath) + ".");
        output.WriteLine("editor: saved " + Editor.FilePath);
        return then();
    }

    /// <summary>The question a new level starts with: which target it has.</summary>
    private void AskTargetKind()
    {
        IReadOnlyList<string> kinds;
        try
        {
            kinds = Session.NewLevel.TargetKinds(Editor.ContentFolder);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Tell("No new level: " + exception.Message);
            return;
        }

        var answers = new List<(string, Func<EditorRequest>)>();
        foreach (var kind in kinds)
        {
            // Each answer keeps its own kind. It is stored before the request is returned, so
            // whoever handles NewLevel can read it.
            answers.Add((kind.ToUpperInvariant(), () =>
            {
                ChosenTargetKind = kind;
                return EditorRequest.NewLevel;
            }
            ));
        }

        answers.Add(("CANCEL", () => EditorRequest.None));
        dialog = new EditorDialog("NEW LEVEL", "A new level after the last one, from the stage and this target:", answers);
    }

    /// <summary>
    /// With nothing unsaved it leaves at once. Otherwise it just puts the question, and the leaving
    /// request comes from the answer; saving and discarding both ask for a reload.
    /// </summary>
    private EditorRequest AskToLeave()
    {
        if (!Editor.Unsaved)
        {
            return EditorRequest.Leave;
        }

        dialog = new EditorDialog(
            "UNSAVED CHANGES",
            "Save the level before leaving the editor?",
            [
                ("SAVE", () => SaveAsked(() => EditorRequest.LeaveAndReload)),
                ("DISCARD", () => EditorRequest.LeaveAndReload),
                ("KEEP EDITING", () => EditorRequest.None),
            ]);
        return EditorRequest.None;
    }

    /// <summary>The answer buttons of the question on screen, laid out under its text.</summary>
    public IEnumerable<(PixelRect Rect, string Label)> DialogAnswers(EditorDialog open)
    {
        ArgumentNullException.ThrowIfNull(open);
        var box = DialogBox(open);
        // Rounds up: 3 answers need one row, 4 need two.
        var rows = (open.Answers.Count + AnswersPerRow - 1) / AnswersPerRow;
        var pad = 16f * layout.Scale;
        for (var i = 0; i < open.Answers.Count; i++)
        {
            var r = i / AnswersPerRow;
            // A last row that is not full shares the whole width among its answers: of 5, the
            // first three take a third each and the other two a half each.
            var inRow = Math.Min(AnswersPerRow, open.Answers.Count - (r * AnswersPerRow));
            // Rows are counted up from the bottom; the last one ends exactly one padding above the
            // box's edge.
            var y = box.Bottom - pad - ((rows - r) * (layout.Row + layout.Gap)) + layout.Gap;
            var row = new PixelRect(box.X + pad, y, box.Width - (2f * pad), layout.Row);
            yield return (layout.Piece(row, i % AnswersPerRow, inRow), open.Answers[i].Label);
        }
    }

    public PixelRect DialogBox(EditorDialog open)
    {
        ArgumentNullException.ThrowIfNull(open);
        var rows = (open.Answers.Count + AnswersPerRow - 1) / AnswersPerRow;
        var width = MathF.Min(Raylib.GetScreenWidth() - (24f * layout.Scale), 520f * layout.Scale);
        // The fixed part holds the title, the text and the margins; each row of answers adds its
        // height and gap. At scale 1, one row gives 150 + 44 = 194.
        var height = (150f * layout.Scale) + (rows * (layout.Row + layout.Gap));
        return EditorLayout.Centred(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), new Vector2(width, height));
    }

    private EditorRequest AnswerDialog(EditorDialog open, Vector2 mouse, bool pressed, bool leaveKey)
    {
        // The leave key closes the question without running any answer, and wins over a press in
        // the same call.
        if (leaveKey)
        {
            dialog = null;
            return EditorRequest.None;
        }

        if (!pressed)
        {
            return EditorRequest.None;
        }

        // Counts along with DialogAnswers, which yields its boxes in the order of Answers.
        var i = 0;
        foreach (var (rect, _) in DialogAnswers(open))
        {
            if (rect.Contains(mouse))
            {
                // Cleared before the answer runs, so a question that an answer opens would stay on
                // screen.
                dialog = null;
                return open.Answers[i].Then();
            }

            i++;
        }

        // A press beside the buttons leaves the question open.
        return EditorRequest.None;
    }
}
