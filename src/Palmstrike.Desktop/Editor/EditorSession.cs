using System.Globalization;
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;
using Raylib_cs;

namespace Palmstrike.Desktop.Editor;

/// <summary>The pointer as the editor reads it: window pixels from the top left, and the button.</summary>
internal readonly record struct EditorPointer(Vector2 Position, bool IsDown, bool WentDown, bool WentUp);

/// <summary>What the editor asks of the window host after a frame.</summary>
internal enum EditorRequest
{
    None,

    /// <summary>Close the editor and play on where the game was.</summary>
    Leave,

    /// <summary>Close the editor and load the level again as its file now says (the scene held unsaved edits).</summary>
    LeaveAndReload,

    /// <summary>Play the edited level as it stands, nothing saved.</summary>
    PlayTest,

    /// <summary>Make a new level of <see cref="EditorSession.ChosenTargetKind"/> and edit it.</summary>
    NewLevel,

    /// <summary>Make the level again from the editor's text and edit that copy: the running one cannot show an entry that came back.</summary>
    Rebuild,
}

/// <summary>
/// The editor while it is open over a game: the level being edited, the panel and the question on
/// screen, and what the mouse and keys do to them each frame. The game it shows is frozen (no physics,
/// no timers) once its level is there; <see cref="Bound"/> is the engine whose level it edits.
/// </summary>
internal sealed partial class EditorSession
{
    // A game just made fades its level in and blends its camera: long enough for both before it stops.
    private const double SettleSeconds = 1.6;

    private readonly List<Widget> widgets = [];
    private readonly TextWriter output;
    private readonly Func<KeyboardKey, bool> tapped;
    private EditorDialog? dialog;
    private float savedTimeScale = 1f;
    private double settleUntil;
    private bool frozen;
    private bool justFrozen;
    private EditorView view;
    private (Vector3 Position, Quaternion Rotation, float FieldOfView)? gameCamera;
    private EditorLayout layout = new(540, 960, 7, 12);

    /// <param name="tapped">The key went down since the last window frame, however short the tap (a press and release between two frames escapes Raylib's own check).</param>
    public EditorSession(LevelEditor editor, TextWriter output, Func<KeyboardKey, bool>? tapped = null)
    {
        Editor = editor;
        this.output = output;
        this.tapped = tapped ?? (static _ => false);
    }

    public LevelEditor Editor { get; }

    public Engine? Bound { get; private set; }

    /// <summary>True once the level is found in <see cref="Bound"/> and the game stands still.</summary>
    public bool Ready => frozen;

    public EditorView View => view;

    public EditorLayout Layout => layout;

    public IReadOnlyList<Widget> Widgets => widgets;

    public EditorDialog? Dialog => dialog;

    /// <summary>The line under the buttons: what the last action did, or what went wrong.</summary>
    public string Status { get; private set; } = "Drag a part to move it.";

    public bool StatusIsProblem { get; private set; }

    /// <summary>Edits <paramref name="engine"/>'s level from now on; it plays on until its level is there, then stands still.</summary>
    public void Attach(Engine engine, bool fresh)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Bound = engine;
        frozen = false;
        settleUntil = fresh ? engine.Time.TimeAsDouble + SettleSeconds : double.MinValue;
    }

    /// <summary>Puts the editor's camera in place of the game's for a drawing (the game's own is kept for <see cref="EndView"/>).</summary>
    public void BeginView()
    {
        if (Bound?.Cameras.Main is not { } camera)
        {
            return;
        }

        gameCamera = (camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
        camera.Transform.SetPositionAndRotation(view.Eye, Quaternion.Identity);
        camera.FieldOfView = view.FieldOfView;
    }

    public void EndView()
    {
        if (Bound?.Cameras.Main is not { } camera || gameCamera is not { } kept)
        {
            return;
        }

        camera.Transform.SetPositionAndRotation(kept.Position, kept.Rotation);
        camera.FieldOfView = kept.FieldOfView;
        gameCamera = null;
    }

    /// <summary>Lets the game run again as it was before the editor froze it.</summary>
    public void Release()
    {
        if (Bound is { } engine && frozen)
        {
            engine.Time.TimeScale = savedTimeScale;
        }

        CancelCheck();
        Detach();
    }

    /// <summary>Lets go of the game without touching it (it is about to be replaced); the edits stay.</summary>
    public void Detach()
    {
        frozen = false;
        Bound = null;
    }

    /// <summary>Puts a problem on the status line.</summary>
    public void Tell(string problem) => Say(problem, problem: true);

    /// <summary>The target kind picked for a new level.</summary>
    public string ChosenTargetKind { get; private set; } = string.Empty;

    /// <summary>
    /// One window frame: waits for the level, then the question on screen, the panel, the scene's parts
    /// and the keys, in that order (what is on top takes the press).
    /// </summary>
    public EditorRequest Frame(int width, int height, bool leaveKey, EditorPointer pointer)
    {
        layout = new EditorLayout(width, height, 7, 12);
        if (!frozen)
        {
            TryFreeze();
        }

        FollowCheck();
        if (Editor.Dragging is null)
        {
            // Held still during a drag: a part pulled past the edge would otherwise pull the camera back under the pointer.
            view = EditorView.Framing(width, height, layout.Scene.Inset(16f * layout.Scale), PlayMin(), PlayMax());
        }
        BuildWidgets();
        if (justFrozen)
        {
            // Where each part shows: what a designer (or a script driving the mouse) looks for first.
            justFrozen = false;
            foreach (var part in Editor.Parts)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"editor: part {part.Name} at {Place(part)}"));
            }

            foreach (var widget in widgets)
            {
                if (widget.Kind == WidgetKind.Button && widget.Text.Length > 1)
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"editor: button {widget.Text} at screen ({widget.Rect.Centre.X:0}, {widget.Rect.Centre.Y:0})"));
                }
            }

            // Last, so whoever waits for it finds the places above already written.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"editor: level {Editor.LevelNumber} open ({Editor.FilePath})"));
        }

        var mouse = pointer.Position;
        var pressed = pointer.WentDown;
        var released = pointer.WentUp;
        if (dialog is { } open)
        {
            return AnswerDialog(open, mouse, pressed, leaveKey);
        }

        if (!frozen)
        {
            return EditorRequest.None;
        }

        if (leaveKey && Editor.Dragging is null)
        {
            return AskToLeave();
        }

        var request = EditorRequest.None;
        if (pressed && widgets.FindIndex(w => w.Kind is WidgetKind.Button or WidgetKind.Swatch && w.Rect.Contains(mouse)) is var hit and >= 0)
        {
            var widget = widgets[hit];
            request = !widget.Enabled ? WhyNot(widget) : widget.Action == EditorAction.Check ? Checked(width, height) : Act(widget);
        }
        else if (pressed && layout.Panel.Contains(mouse))
        {
            // A press on the panel between its widgets is nobody's.
        }
        else if (pressed && layout.Scene.Contains(mouse))
        {
            PressScene(mouse);
        }

        if (Editor.Dragging is not null)
        {
            Editor.DragTo(view.ToPlane(mouse));
            if (released || !pointer.IsDown)
            {
                var part = Editor.Dragging;
                var before = Editor.Revision;
                Editor.EndDrag(view.ToPlane(mouse));
                if (Editor.Revision != before)
                {
                    Say(string.Create(CultureInfo.InvariantCulture, $"{part.Name} at {Where(part)}."));
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"editor: {part.Name} dropped at {Place(part)}"));
                }
            }
        }

        return request == EditorRequest.None ? Keys() : request;
    }

    /// <summary>The world box the camera shows: the play area the walls stand on, and every part wherever it was put.</summary>
    private Vector2 PlayMin()
    {
        var (x, y) = Limits();
        var min = new Vector2(-x, -y);
        foreach (var part in Editor.Parts)
        {
            if (part.Live is { ActiveInHierarchy: true } && part.Kind is not (LevelPartKind.Scenery or LevelPartKind.Guide))
            {
                var (low, _) = part.Bounds();
                min = Vector2.Min(min, new Vector2(low.X, low.Y));
            }
        }

        return min - new Vector2(0.3f);
    }

    private Vector2 PlayMax()
    {
        var (x, y) = Limits();
        var max = new Vector2(x, y);
        foreach (var part in Editor.Parts)
        {
            if (part.Live is { ActiveInHierarchy: true } && part.Kind is not (LevelPartKind.Scenery or LevelPartKind.Guide))
            {
                var (_, high) = part.Bounds();
                max = Vector2.Max(max, new Vector2(high.X, high.Y));
            }
        }

        return max + new Vector2(0.3f);
    }

    private (float X, float Y) Limits()
    {
        var assets = Bound?.Assets;
        var x = assets?.Find(GameAssetIds.LimitX)?.Value ?? 3.3f;
        var y = assets?.Find(GameAssetIds.LimitY)?.Value ?? 5.8f;
        return (x, y);
    }

    /// <summary>The level is there and has settled (its fade and camera blend run on real time meanwhile): the game stops.</summary>
    private void TryFreeze()
    {
        if (Bound is not { } engine || engine.Assets.Find(GameAssetIds.CurrentLevelObject)?.Value is not { IsDestroyed: false } level)
        {
            return;
        }

        if (engine.Time.TimeAsDouble < settleUntil || level.DataId != Editor.LevelId || Covered(engine))
        {
            return;
        }

        savedTimeScale = engine.Time.TimeScale;
        engine.Time.TimeScale = 0f;
        frozen = true;
        Editor.Bind(level);
        justFrozen = true;
    }

    /// <summary>A screen fade still (partly) hides the level: stopping now would keep it hidden.</summary>
    private static bool Covered(Engine engine)
    {
        foreach (var fade in engine.Rendering.Fades)
        {
            if (fade.IsActiveAndEnabled && fade.Progress > 0.01f)
            {
                return true;
            }
        }

        return false;
    }

    private string Where(EditorPart part)
    {
        var place = part.PositionIn(Editor.Document);
        return string.Create(CultureInfo.InvariantCulture, $"({place.X:0.##}, {place.Y:0.##})");
    }

    private string Place(EditorPart part)
    {
        // The file's place, and where the part shows (a press there takes it): they differ for a sliding part.
        var place = part.PositionIn(Editor.Document);
        var shown = part.Live?.Transform.Position ?? place;
        var screen = view.ToScreen(new Vector3(shown.X, shown.Y, 0f));
        return string.Create(CultureInfo.InvariantCulture, $"({place.X:0.##}, {place.Y:0.##}) screen ({screen.X:0}, {screen.Y:0})");
    }

    /// <summary>A press on the play area: a handle, else the part under it, else nothing selected.</summary>
    private void PressScene(Vector2 mouse)
    {
        var slack = view.UnitsPerPixel * 6f;
        if (Editor.Selected is { CanResize: true } sized)
        {
            var corner = view.ToScreen(Editor.ResizeCorner(sized));
            if (Vector2.Distance(corner, mouse) <= 14f * layout.Scale)
            {
                Editor.BeginDrag(sized, view.ToPlane(mouse), resize: true);
                return;
            }
        }

        var point = view.ToPlane(mouse);
        if (Editor.PartAt(point, slack) is { } part)
        {
            Editor.BeginDrag(part, point);
            Say(part.Name + " selected: drag it, or nudge it with the arrow keys.");
        }
        else
        {
            Editor.Selected = null;
        }
    }

    private EditorRequest Keys()
    {
        // Held now, or pressed this frame: a quick Ctrl+Z can let go of Ctrl before the frame reads it.
        bool Held(KeyboardKey key) => Raylib.IsKeyDown(key) || Raylib.IsKeyPressed(key) || tapped(key);
        var control = Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl);
        var shift = Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift);
        bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key) || tapped(key);
        if (control && Pressed(KeyboardKey.Z))
        {
            return Act(new Widget(default, WidgetKind.Button, string.Empty, shift ? EditorAction.Redo : EditorAction.Undo));
        }

        if (control && Pressed(KeyboardKey.Y))
        {
            return Act(new Widget(default, WidgetKind.Button, string.Empty, EditorAction.Redo));
        }

        if (control && Pressed(KeyboardKey.S))
        {
            return Act(new Widget(default, WidgetKind.Button, string.Empty, EditorAction.Save));
        }

        if (control && Pressed(KeyboardKey.K))
        {
            StartOrCancelCheck(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            return EditorRequest.None;
        }

        if (control && Pressed(KeyboardKey.P))
        {
            return Act(new Widget(default, WidgetKind.Button, string.Empty, EditorAction.PlayTest));
        }

        if (Pressed(KeyboardKey.Delete) || Pressed(KeyboardKey.Backspace))
        {
            return Act(new Widget(default, WidgetKind.Button, string.Empty, EditorAction.Delete));
        }

        var step = shift ? 0.5f : 0.05f;
        var by = Vector2.Zero;
        by.X += Pressed(KeyboardKey.Right) ? step : Pressed(KeyboardKey.Left) ? -step : 0f;
        by.Y += Pressed(KeyboardKey.Up) ? step : Pressed(KeyboardKey.Down) ? -step : 0f;
        if (by != Vector2.Zero && Editor.Selected is { } part)
        {
            Editor.Nudge(by);
            Say(string.Create(CultureInfo.InvariantCulture, $"{part.Name} at {Where(part)}."));
        }

        return EditorRequest.None;
    }

    private EditorRequest WhyNot(Widget widget)
    {
        Say(widget.Action switch
        {
            EditorAction.NewLevel => "Save the level first (or undo its changes): a new level replaces it in the editor.",
            EditorAction.Undo => "Nothing to undo.",
            EditorAction.Redo => "Nothing to redo.",
            _ => "The level does not set this value.",
        });
        return EditorRequest.None;
    }

    private EditorRequest Checked(int width, int height)
    {
        StartOrCancelCheck(width, height);
        return EditorRequest.None;
    }

    private void Say(string text, bool problem = false)
    {
        Status = text;
        StatusIsProblem = problem;
    }
}
