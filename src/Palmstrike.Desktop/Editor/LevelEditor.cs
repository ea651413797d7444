using System.Globalization;
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Session;

namespace Palmstrike.Desktop.Editor;

/// <summary>
/// The level being edited: its file as a <see cref="LevelDocument"/>, the parts a designer can move, the
/// selection and a drag in progress, and the running level kept showing what the document says. Every
/// change goes to the document and to the scene at once; a drag, a nudge or a resize is one undo step
/// however many numbers it changes.
/// </summary>
internal sealed class LevelEditor
{
    /// <summary>Places are written to a hundredth: finer than a designer can see, short in the file.</summary>
    public const double Grid = 0.01;

    public static readonly string[] LoseColours = ["#FF3030", "#FF9500", "#FFD60A", "#34C759", "#0A84FF", "#AF52DE", "#FFFFFF"];

    public static readonly string[] LoseTexts =
    [
        "Too slow!", "Not even close!", "Put some charge into it!", "Swing harder!", "Almost! Again.",
    ];

    // Several document changes per step: each entry is how many of the document's own steps make one.
    private readonly Stack<int> undoSteps = new();
    private readonly Stack<int> redoSteps = new();
    private readonly List<EditorPart> parts = [];
    private Vector3 dragStartPosition;
    private Vector3 dragStartSize;
    private Vector3 dragGrab;
    private bool resizing;
    private string? ownLoseText;

    public LevelEditor(LevelDocument document, string filePath, int levelNumber, string levelId, string levelName)
    {
        Document = document;
        FilePath = filePath;
        LevelNumber = levelNumber;
        LevelId = levelId;
        LevelName = levelName;
        FindParts();
        ownLoseText = SettingText("settings.loseString");
    }

    /// <summary>The level's template id ("level05"): the running copy carries it too.</summary>
    public string LevelId { get; }

    public LevelDocument Document { get; private set; }

    public string FilePath { get; }

    public int LevelNumber { get; }

    public string LevelName { get; }

    public IReadOnlyList<EditorPart> Parts => parts;

    public EditorPart? Selected { get; set; }

    /// <summary>The part being dragged; null between drags.</summary>
    public EditorPart? Dragging { get; private set; }

    public bool Unsaved => Document.Changed;

    public bool CanUndo => undoSteps.Count > 0;

    public bool CanRedo => redoSteps.Count > 0;

    /// <summary>The running level the parts are bound to; null until <see cref="Bind"/> found it.</summary>
    public SceneObject? LevelObject { get; private set; }

    /// <summary>Finds each part's object in <paramref name="level"/> (a running copy of the edited level) and shows the document's values on it.</summary>
    public void Bind(SceneObject level)
    {
        ArgumentNullException.ThrowIfNull(level);
        LevelObject = level;
        var children = level.Transform.Children;
        foreach (var part in parts)
        {
            part.Live = part.ChildIndex >= 0 && part.ChildIndex < children.Count ? children[part.ChildIndex].SceneObject : null;
        }

        ShowInScene();
    }

    /// <summary>The part under a point of the hand's plane: the smallest whose box holds it, so a target inside a big win area can still be had.</summary>
    public EditorPart? PartAt(Vector3 point, float slack)
    {
        EditorPart? best = null;
        var bestArea = float.MaxValue;
        foreach (var part in parts)
        {
            if (part.Live is not { ActiveInHierarchy: true })
            {
                continue;
            }

            var (min, max) = part.Bounds();
            if (point.X < min.X - slack || point.X > max.X + slack || point.Y < min.Y - slack || point.Y > max.Y + slack)
            {
                continue;
            }

            var area = (max.X - min.X) * (max.Y - min.Y);
            if (area < bestArea)
            {
                best = part;
                bestArea = area;
            }
        }

        return best;
    }

    /// <summary>The corner that resizes a part (its top right), in the world.</summary>
    public Vector3 ResizeCorner(EditorPart part)
    {
        ArgumentNullException.ThrowIfNull(part);
        var place = part.PositionIn(Document);
        var size = part.SizeIn(Document);
        return place + new Vector3(size.X / 2f, size.Y / 2f, 0f);
    }

    /// <summary>Starts moving (or, with <paramref name="resize"/>, resizing) a part from a point of the hand's plane.</summary>
    public void BeginDrag(EditorPart part, Vector3 grab, bool resize = false)
    {
        ArgumentNullException.ThrowIfNull(part);
        Selected = part;
        Dragging = part;
        resizing = resize && part.CanResize;
        dragGrab = grab;
        dragStartPosition = part.PositionIn(Document);
        dragStartSize = part.SizeIn(Document);
    }

    /// <summary>Follows the pointer: the scene changes at once, the document only when the drag ends.</summary>
    public void DragTo(Vector3 point)
    {
        if (Dragging is not { } part)
        {
            return;
        }

        var moved = point - dragGrab;
        if (resizing)
        {
            // Resized about its middle: the corner follows the pointer, the opposite one mirrors it.
            var size = new Vector3(
                MathF.Max(0.2f, dragStartSize.X + (2f * moved.X)),
                MathF.Max(0.2f, dragStartSize.Y + (2f * moved.Y)),
                dragStartSize.Z);
            ShowSize(part, Snap(size));
        }
        else
        {
            ShowPlace(part, Snap(dragStartPosition + new Vector3(moved.X, moved.Y, 0f)));
        }
    }

    /// <summary>Ends the drag: what the scene shows is written into the document as one step.</summary>
    public void EndDrag()
    {
        if (Dragging is not { } part || part.Live is null)
        {
            Dragging = null;
            return;
        }

        Dragging = null;
        if (resizing)
        {
            var size = part.Live.GetComponent<BoxCollider>()?.Size ?? dragStartSize;
            Change(SizeChanges(part, size));
        }
        else
        {
            Change(PlaceChanges(part, part.Live.Transform.LocalPosition));
        }
    }

    /// <summary>Moves the selection by a step on the hand's plane.</summary>
    public void Nudge(Vector2 by)
    {
        if (Selected is not { } part || Dragging is not null)
        {
            return;
        }

        var place = Snap(part.PositionIn(Document) + new Vector3(by, 0f));
        Change(PlaceChanges(part, place));
        ShowInScene();
    }

    /// <summary>Steps a number of the level's settings by <paramref name="by"/>, kept within what plays.</summary>
    public void StepSetting(string name, double by)
    {
        if (!Document.Paths.TryGetValue(name, out var path))
        {
            return;
        }

        var (low, high) = name switch
        {
            "settings.speedToWin" => (1.0, 300.0),
            "settings.initialZoom" => (-40.0, -3.0),
            _ => (-20.0, 0.0),
        };
        var value = Math.Clamp(Math.Round((Document.Number(path) + by) / 0.5) * 0.5, low, high);
        Change([(path, value, null)]);
        ShowInScene();
    }

    /// <summary>Sets a text of the level's settings (the lose text, the lose colour).</summary>
    public void SetText(string name, string text)
    {
        if (Document.Paths.TryGetValue(name, out var path))
        {
            Change([(path, 0, text)]);
            ShowInScene();
        }
    }

    /// <summary>A setting's value as the file will hold it; null when the level does not set it.</summary>
    public string? SettingText(string name) =>
        !Document.Paths.TryGetValue(name, out var path) ? null
        : name is "settings.loseString" or "settings.loseStringColor" ? Document.Words(path)
        : Document.Text(path);

    /// <summary>The next (or previous) of the ready-made lose texts; the level's own text stays among them.</summary>
    public void CycleLoseText(int by)
    {
        if (SettingText("settings.loseString") is not { } current)
        {
            return;
        }

        var choices = new List<string>(LoseTexts);
        if (ownLoseText is not null && !choices.Contains(ownLoseText))
        {
            choices.Insert(0, ownLoseText);
        }

        var at = choices.IndexOf(current);
        if (at < 0)
        {
            choices.Insert(0, current);
            at = 0;
        }

        SetText("settings.loseString", choices[(((at + by) % choices.Count) + choices.Count) % choices.Count]);
    }

    public void Undo()
    {
        if (Dragging is not null || !undoSteps.TryPop(out var count))
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            Document.Undo();
        }

        redoSteps.Push(count);
        ShowInScene();
    }

    public void Redo()
    {
        if (Dragging is not null || !redoSteps.TryPop(out var count))
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            Document.Redo();
        }

        undoSteps.Push(count);
        ShowInScene();
    }

    /// <summary>Writes the file; the reason in a sentence when it could not be written, and nothing is lost either way.</summary>
    public string? Save()
    {
        try
        {
            Document.Save(FilePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or Platform.Files.FileRuleException)
        {
            return exception.Message;
        }

        // What is on disk is the new start: the changes so far are saved, not undone by a reload.
        Document = LevelDocument.Parse(Document.ToBytes());
        undoSteps.Clear();
        redoSteps.Clear();
        FindParts();
        if (LevelObject is { } level)
        {
            Bind(level);
        }

        return null;
    }

    /// <summary>Puts what the document says onto the running level: places, the win area's size, the settings.</summary>
    public void ShowInScene()
    {
        foreach (var part in parts)
        {
            if (part.Live is null)
            {
                continue;
            }

            ShowPlace(part, part.PositionIn(Document));
            if (part.CanResize)
            {
                ShowSize(part, part.SizeIn(Document));
            }
        }

        if (LevelObject?.GetComponent<LevelManager>()?.myLevelSettings is { } settings)
        {
            settings.speedToWin = Setting("settings.speedToWin") ?? settings.speedToWin;
            settings.initialZoom = Setting("settings.initialZoom") ?? settings.initialZoom;
            settings.maxZoom = Setting("settings.maxZoom") ?? settings.maxZoom;
            settings.loseString = SettingText("settings.loseString") ?? settings.loseString;
            if (SettingText("settings.loseStringColor") is { } colour)
            {
                settings.loseStringColor = Color.FromHex(colour);
            }
        }
    }

    private float? Setting(string name) => Document.Paths.TryGetValue(name, out var path) ? (float)Document.Number(path) : null;

    private void FindParts()
    {
        parts.Clear();
        var paths = Document.Paths;
        if (paths.TryGetValue("winArea.position", out var winArea))
        {
            parts.Add(new EditorPart(PartKind.WinArea, "Win area", winArea, paths.GetValueOrDefault("winArea.size")));
        }

        if (paths.TryGetValue("target.position", out var target))
        {
            parts.Add(new EditorPart(PartKind.Target, "Target", target));
        }

        if (paths.TryGetValue("hand.position", out var hand))
        {
            parts.Add(new EditorPart(PartKind.Hand, "Hand", hand));
        }

        if (Selected is not null)
        {
            Selected = parts.Find(p => p.PositionPath == Selected.PositionPath);
        }
    }

    private List<(string Path, double Number, string? Text)> PlaceChanges(EditorPart part, Vector3 place)
    {
        var changes = new List<(string, double, string?)>();
        for (var axis = 0; axis < 2; axis++)
        {
            if (Document.Has(part.Axis(axis)))
            {
                changes.Add((part.Axis(axis), axis == 0 ? place.X : place.Y, null));
            }
        }

        return changes;
    }

    private List<(string Path, double Number, string? Text)> SizeChanges(EditorPart part, Vector3 size)
    {
        var changes = new List<(string, double, string?)>();
        for (var axis = 0; axis < 2; axis++)
        {
            var value = axis == 0 ? size.X : size.Y;
            if (Document.Has(part.SizeAxis(axis)))
            {
                changes.Add((part.SizeAxis(axis), value, null));
            }

            // The marker drawn inside the win area is a unit square scaled to half the box.
            var marker = MarkerScale(part, axis);
            if (marker is not null)
            {
                changes.Add((marker, value / 2f, null));
            }
        }

        return changes;
    }

    private string? MarkerScale(EditorPart part, int axis)
    {
        var path = part.PositionPath[..^".position".Length] + ".children[0].scale[" + axis.ToString(CultureInfo.InvariantCulture) + "]";
        return Document.Has(path) ? path : null;
    }

    /// <summary>Applies the changes as one undo step; values already as they are count for nothing.</summary>
    private void Change(List<(string Path, double Number, string? Text)> changes)
    {
        var made = 0;
        foreach (var (path, number, text) in changes)
        {
            var before = Document.Text(path);
            if (text is null)
            {
                Document.SetNumber(path, Math.Round(number / Grid) * Grid);
            }
            else
            {
                Document.SetString(path, text);
            }

            made += Document.Text(path) == before ? 0 : 1;
        }

        if (made > 0)
        {
            undoSteps.Push(made);
            redoSteps.Clear();
        }
    }

    private static Vector3 Snap(Vector3 value) =>
        new((float)(Math.Round(value.X / Grid) * Grid), (float)(Math.Round(value.Y / Grid) * Grid), value.Z);

    private static void ShowPlace(EditorPart part, Vector3 place)
    {
        if (part.Live is not { } live)
        {
            return;
        }

        var local = live.Transform.LocalPosition;
        var moved = new Vector3(place.X, place.Y, local.Z);
        if (live.GetComponent<Rigidbody>() is { } body)
        {
            // Through the body, so physics takes the new place as where it is, not as a push.
            body.Position = live.Transform.Parent is { } parent ? parent.TransformPoint(moved) : moved;
        }
        else
        {
            live.Transform.LocalPosition = moved;
        }
    }

    private static void ShowSize(EditorPart part, Vector3 size)
    {
        if (part.Live?.GetComponent<BoxCollider>() is { } box)
        {
            box.Size = size;
        }

        if (part.Live is { Transform.ChildCount: > 0 } live)
        {
            var marker = live.Transform.Children[0];
            marker.LocalScale = new Vector3(size.X / 2f, size.Y / 2f, marker.LocalScale.Z);
        }
    }
}
