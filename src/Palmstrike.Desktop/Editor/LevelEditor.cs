using System.Numerics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Session;

namespace Palmstrike.Desktop.Editor;

/// <summary>
/// The level being edited: its file as a <see cref="LevelDocument"/>, the parts a designer can move, the
/// selection and a drag in progress, and the running level kept showing what the document says. Every
/// change goes to the document and to the scene at once; a drag, a nudge, a resize or a removal is one
/// undo step however many numbers it changes.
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

    private readonly List<EditorPart> parts = [];

    // The running level's objects in the order of the file's entries, removed ones left out.
    private readonly List<SceneObject?> liveEntries = [];
    private readonly string? ownLoseText;
    private Vector3 dragStartPosition;
    private Vector3 dragStartSize;
    private Vector3 dragStartHalf;
    private Vector3 dragGrab;
    private bool resizing;

    public LevelEditor(LevelDocument document, string contentFolder, string filePath, int levelNumber, string levelId, string levelName)
    {
        Document = document;
        ContentFolder = contentFolder;
        FilePath = filePath;
        LevelNumber = levelNumber;
        LevelId = levelId;
        LevelName = levelName;
        ownLoseText = SettingText("settings.loseString");
        FindParts();
    }

    public LevelDocument Document { get; }

    /// <summary>The content folder the level's file is in: the game's own or the one --content named.</summary>
    public string ContentFolder { get; }

    public string FilePath { get; }

    public int LevelNumber { get; }

    /// <summary>The level's template id ("level05"): the running copy carries it too.</summary>
    public string LevelId { get; }

    public string LevelName { get; }

    public IReadOnlyList<EditorPart> Parts => parts;

    public EditorPart? Selected { get; set; }

    /// <summary>The part being dragged; null between drags.</summary>
    public EditorPart? Dragging { get; private set; }

    public bool Unsaved => Document.Changed;

    /// <summary>Moves with every change, undo and redo: a check's result holds for the revision it was made at.</summary>
    public int Revision => Document.Revision;

    // The document's history is the only one: a removal's step carries what it took out of the running level.
    public bool CanUndo => Document.CanUndo;

    public bool CanRedo => Document.CanRedo;

    /// <summary>
    /// The document holds an entry the running level has no object for (a removal undone after a save
    /// reloaded the level): only a level made again from the document's text shows it.
    /// </summary>
    public bool SceneBehind => liveEntries.Contains(null);

    /// <summary>The running level the parts are bound to; null until <see cref="Bind"/>.</summary>
    public SceneObject? LevelObject { get; private set; }

    /// <summary>Finds each part's object in <paramref name="level"/> (a running copy of the level as the document has it) and shows the document's values on it.</summary>
    public void Bind(SceneObject level)
    {
        ArgumentNullException.ThrowIfNull(level);
        LevelObject = level;
        liveEntries.Clear();
        foreach (var child in level.Transform.Children)
        {
            liveEntries.Add(child.SceneObject);
        }

        FindParts();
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
        if (part.Part.SizePath is not null)
        {
            var size = part.SizeIn(Document);
            return part.PositionIn(Document) + new Vector3(size.X / 2f, size.Y / 2f, 0f);
        }

        var (_, max) = part.Bounds();
        return max with { Z = 0f };
    }

    /// <summary>Starts moving (or, with <paramref name="resize"/>, resizing) a part from a point of the hand's plane.</summary>
    public void BeginDrag(EditorPart part, Vector3 grab, bool resize = false)
    {
        ArgumentNullException.ThrowIfNull(part);
        Selected = part;
        resizing = resize && part.CanResize;
        if (!part.CanMove && !resizing)
        {
            return;
        }

        Dragging = part;
        dragGrab = grab;
        dragStartPosition = part.PositionIn(Document);
        dragStartSize = part.SizeIn(Document);
        var (min, max) = part.Bounds();
        dragStartHalf = Vector3.Max((max - min) / 2f, new Vector3(0.05f));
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
            ShowSize(part, ResizedTo(part, moved), MarkerFor(part, ResizedTo(part, moved)));
        }
        else
        {
            ShowPlace(part, Snap(dragStartPosition + new Vector3(moved.X, moved.Y, 0f)));
        }
    }

    /// <summary>Ends the drag: where the pointer left the part is written into the document as one step.</summary>
    public void EndDrag(Vector3 point)
    {
        if (Dragging is not { } part)
        {
            return;
        }

        Dragging = null;
        var moved = point - dragGrab;
        if (resizing)
        {
            var size = ResizedTo(part, moved);
            Change(() => Document.Resize(part.Part, Written(size.X), Written(size.Y)));
        }
        else
        {
            var place = Snap(dragStartPosition + new Vector3(moved.X, moved.Y, 0f));
            Change(() => Document.Move(part.Part, Written(place.X), Written(place.Y)));
        }
    }

    /// <summary>Moves the selection by a step on the hand's plane.</summary>
    public void Nudge(Vector2 by)
    {
        if (Selected is not { CanMove: true } part || Dragging is not null)
        {
            return;
        }

        var place = Snap(part.PositionIn(Document) + new Vector3(by, 0f));
        Change(() => Document.Move(part.Part, Written(place.X), Written(place.Y)));
    }

    /// <summary>Takes the selected part out of the level (scenery, an obstacle, the arc); false when it cannot go.</summary>
    public bool RemoveSelected()
    {
        if (Selected is not { CanDelete: true, Live: { } live } part || Dragging is not null || part.ChildIndex < 0)
        {
            return false;
        }

        var before = Revision;
        var at = liveEntries.IndexOf(live);
        using (Document.BeginChange(new Removal(at, live)))
        {
            Document.Remove(part.Part);
        }

        if (Revision == before)
        {
            return false;
        }

        liveEntries.Remove(live);
        live.SetActive(false);
        Selected = null;
        FindParts();
        return true;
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
        Change(() => Document.SetNumber(path, value));
    }

    /// <summary>Sets a text of the level's settings (the lose text, the lose colour).</summary>
    public void SetText(string name, string text)
    {
        if (Document.Paths.TryGetValue(name, out var path))
        {
            Change(() => Document.SetString(path, text));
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
        if (Dragging is not null || !Document.CanUndo)
        {
            return;
        }

        if (Document.Undo() is Removal { At: >= 0 } step)
        {
            // A level loaded since (a save, a play-test) never had the object: the entry comes back without one (see SceneBehind).
            var removed = step.Object is { IsDestroyed: false } kept && LevelObject is { } level && ReferenceEquals(kept.Transform.Parent, level.Transform) ? kept : null;
            liveEntries.Insert(Math.Clamp(step.At, 0, liveEntries.Count), removed);
            removed?.SetActive(true);
        }

        Changed();
    }

    public void Redo()
    {
        if (Dragging is not null || !Document.CanRedo)
        {
            return;
        }

        if (Document.Redo() is Removal { At: >= 0 } step && step.At < liveEntries.Count)
        {
            var removed = liveEntries[step.At];
            liveEntries.RemoveAt(step.At);
            removed?.SetActive(false);
        }

        Changed();
    }

    /// <summary>Writes the file; the reason in a sentence when it could not be written, and nothing is lost either way.</summary>
    public string? Save()
    {
        try
        {
            Document.Save(FilePath);
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or Platform.Files.FileRuleException)
        {
            return exception.Message;
        }
    }

    /// <summary>Puts what the document says onto the running level: places, sizes, the settings.</summary>
    public void ShowInScene()
    {
        foreach (var part in parts)
        {
            if (part.Live is null)
            {
                continue;
            }

            if (part.CanMove)
            {
                ShowPlace(part, part.PositionIn(Document));
            }

            if (part.CanResize)
            {
                ShowSize(part, part.SizeIn(Document), part.MarkerScaleIn(Document));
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
        var selected = Selected?.Part.Path;
        parts.Clear();
        foreach (var part in Document.Parts)
        {
            // The stage is every level's: the editor shows it and moves none of it.
            if (part.Kind is LevelPartKind.Stage || (part.Kind is LevelPartKind.Other && part.PositionPath is null))
            {
                continue;
            }

            var entry = new EditorPart(part, null);
            var live = entry.ChildIndex >= 0 && entry.ChildIndex < liveEntries.Count ? liveEntries[entry.ChildIndex] : null;
            parts.Add(live is null ? entry : new EditorPart(part, live));
        }

        Selected = selected is null ? null : parts.Find(p => p.Part.Path == selected);
    }

    /// <summary>Runs one change of the document (one step of undo there, when it changed anything); the scene follows.</summary>
    private void Change(Action change)
    {
        change();
        Changed();
    }

    private void Changed()
    {
        FindParts();
        ShowInScene();
    }

    private Vector3 ResizedTo(EditorPart part, Vector3 moved)
    {
        if (part.Part.SizePath is not null)
        {
            // Resized about its middle: the corner follows the pointer, the opposite one mirrors it.
            return Snap(new Vector3(MathF.Max(0.2f, dragStartSize.X + (2f * moved.X)), MathF.Max(0.2f, dragStartSize.Y + (2f * moved.Y)), dragStartSize.Z));
        }

        // A scaled object grows in proportion to how far its corner is pulled from its middle.
        var x = dragStartSize.X * MathF.Max(0.1f, (dragStartHalf.X + moved.X) / dragStartHalf.X);
        var y = dragStartSize.Y * MathF.Max(0.1f, (dragStartHalf.Y + moved.Y) / dragStartHalf.Y);
        return Snap(new Vector3(x, y, dragStartSize.Z));
    }

    /// <summary>The marker keeps its proportion to the box, as the document writes it.</summary>
    private Vector3? MarkerFor(EditorPart part, Vector3 size) =>
        part.MarkerScaleIn(Document) is { } marker && dragStartSize.X != 0 && dragStartSize.Y != 0
            ? new Vector3(marker.X * size.X / dragStartSize.X, marker.Y * size.Y / dragStartSize.Y, marker.Z)
            : null;

    /// <summary>A place as the file writes it: the nearest hundredth, not the float's own digits.</summary>
    private static double Written(float value) => Math.Round(value, 2, MidpointRounding.AwayFromZero);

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
        if (live.GetComponent<SlideMover>() is { } slide)
        {
            // The file's place is where the slide starts; the mover puts the object along it every frame.
            slide.StartFrom(live.Transform.Parent is { } carrier ? carrier.TransformPoint(moved) : moved);
        }
        else if (live.GetComponent<Rigidbody>() is { } body)
        {
            // Through the body, so physics takes the new place as where it is, not as a push.
            body.Position = live.Transform.Parent is { } parent ? parent.TransformPoint(moved) : moved;
        }
        else
        {
            live.Transform.LocalPosition = moved;
        }
    }

    private static void ShowSize(EditorPart part, Vector3 size, Vector3? marker)
    {
        if (part.Live is not { } live)
        {
            return;
        }

        if (part.Part.SizePath is null)
        {
            live.Transform.LocalScale = new Vector3(size.X, size.Y, live.Transform.LocalScale.Z);
            return;
        }

        if (live.GetComponent<BoxCollider>() is { } box)
        {
            box.Size = size;
        }

        if (marker is { } scale && live.Transform.ChildCount > 0)
        {
            var drawn = live.Transform.Children[0];
            drawn.LocalScale = new Vector3(scale.X, scale.Y, drawn.LocalScale.Z);
        }
    }

    /// <summary>The note on a removal's undo step: where its object stood among the level's, and the object.</summary>
    private sealed record Removal(int At, SceneObject? Object);
}
