using System.Globalization;
using System.Text;
using System.Text.Json;
using Palmstrike.Platform.Files;

namespace Palmstrike.Session;

/// <summary>
/// A level file open for editing: its values found by JSON path ("template.children[0].position[1]"),
/// changed in place, its parts listed and removed, and written back with everything else (layout,
/// comments, includes) left byte for byte as it was, so a designer's hand edits and a diff of an
/// editor save both stay readable.
/// </summary>
/// <remarks>
/// Every edit is a splice of the text (a value's text replaced, an element and its comma cut out), and
/// undo puts the cut back, so the text after any mix of edits and undos is exactly what those edits make.
/// Paths, <see cref="Paths"/> and <see cref="Parts"/> are read again after each edit: removing a part
/// shifts the index of the parts after it, so hold on to a <see cref="LevelPart"/> only until
/// <see cref="Revision"/> moves.
/// </remarks>
public sealed class LevelDocument
{
    private const long MaxBytes = 4 * 1024 * 1024;

    // Level files are read as tolerantly as the scene loader reads them: comments and trailing commas.
    private static readonly JsonReaderOptions ReaderOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = ReaderOptions.AllowTrailingCommas, CommentHandling = ReaderOptions.CommentHandling };

    // A saved string keeps its readable characters; only what JSON needs escaped is escaped.
    private static readonly JsonSerializerOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Stack<Step> undo = new();
    private readonly Stack<Step> redo = new();
    private byte[] text;
    private byte[] saved;
    private Dictionary<string, Span> spans = [];
    private List<Splice>? group;
    private object? groupNote;
    private int groupDepth;

    private LevelDocument(byte[] text, string? filePath)
    {
        this.text = text;
        saved = text;
        FilePath = filePath;
        Index();
    }

    /// <summary>The values an editor offers, by name ("target.position", "settings.speedToWin", "scenery.seed"), each to its path.</summary>
    public IReadOnlyDictionary<string, string> Paths { get; private set; } = new Dictionary<string, string>();

    /// <summary>What the level places, in file order: its target, win area, hand, obstacles, scenery, guide and the shared stage.</summary>
    public IReadOnlyList<LevelPart> Parts { get; private set; } = [];

    /// <summary>Where the document was loaded from (null for one parsed from bytes); <see cref="Save()"/> writes there.</summary>
    public string? FilePath { get; }

    /// <summary>Counts every change of the text (an edit, an undo, a redo); paths and parts read before it moved may be stale.</summary>
    public int Revision { get; private set; }

    /// <summary>True when the text differs from the file as it was opened or last saved.</summary>
    public bool Changed => !text.AsSpan().SequenceEqual(saved);

    public bool CanUndo => undo.Count > 0 || group is { Count: > 0 };

    public bool CanRedo => redo.Count > 0;

    /// <summary>Reads a level's text; a file that is not JSON fails with <see cref="JsonException"/> saying where.</summary>
    public static LevelDocument Parse(byte[] text) => new((byte[])(text ?? throw new ArgumentNullException(nameof(text))).Clone(), null);

    /// <summary>Reads a level file through the game's file rule; a refusal fails with <see cref="IOException"/> saying why.</summary>
    public static LevelDocument Load(string path)
    {
        var bytes = RegularFile.ReadAll(path, MaxBytes, followLink: true, out var problem, out _);
        return bytes is null ? throw new IOException(problem) : new LevelDocument(bytes, Path.GetFullPath(path));
    }

    /// <summary>Whether the file holds a plain value (number, string, true/false) at <paramref name="path"/>.</summary>
    public bool Has(string path) => spans.TryGetValue(path, out var span) && !span.IsContainer;

    /// <summary>Whether the file holds a list at <paramref name="path"/>.</summary>
    public bool HasList(string path) => spans.TryGetValue(path, out var span) && span.Kind == JsonTokenType.StartArray;

    /// <summary>The value's JSON text as it would be saved now.</summary>
    public string Text(string path)
    {
        var span = Find(path);
        return Encoding.UTF8.GetString(text, span.Start, span.Length);
    }

    public double Number(string path)
    {
        Expect(path, JsonTokenType.Number);

        return double.Parse(Text(path), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    public string Words(string path)
    {
        Expect(path, JsonTokenType.String);

        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(Text(path)));
        reader.Read();
        return reader.GetString()!;
    }

    public void SetNumber(string path, double value)
    {
        Expect(path, JsonTokenType.Number);

        Set(path, FormatNumber(value));
    }

    public void SetString(string path, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Expect(path, JsonTokenType.String);

        Set(path, JsonSerializer.Serialize(value, WriterOptions));
    }

    // A part read before a removal or its undo may name another element now: say so rather than edit that one.
    private void Expect(LevelPart part)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (!Parts.Contains(part))
        {
            throw new InvalidOperationException($"the level has changed since {part.Name} at {part.Path} was read: read its parts again");
        }
    }

    private void Expect(string path, JsonTokenType kind)
    {
        if (Find(path).Kind != kind)
        {
            throw new InvalidOperationException($"{path} is not a {(kind == JsonTokenType.Number ? "number" : "string")}");
        }
    }

    /// <summary>
    /// Makes every edit until the returned handle is disposed one step of undo: a drag that sets a
    /// position sixty times a second is undone at once. Handles nest; the outermost one closes the step.
    /// <paramref name="note"/> rides with the step (the first one given while it is open) and comes back
    /// from the <see cref="Undo"/> and <see cref="Redo"/> of it, so a caller keeps what the step meant
    /// beside the text (what a removal took out of a running level) without a history of its own.
    /// </summary>
    public IDisposable BeginChange(object? note = null)
    {
        if (groupDepth++ == 0)
        {
            group = [];
            groupNote = note;
        }
        else
        {
            groupNote ??= note;
        }

        return new ChangeScope(this);
    }

    /// <summary>Puts a part where the editor dropped it, in the hand's plane (x, y; its depth stays), as one step of undo.</summary>
    public void Move(LevelPart part, double x, double y)
    {
        Expect(part);
        var position = part.PositionPath ?? throw new InvalidOperationException($"{part.Name} has no position of its own in the level file");
        using (BeginChange())
        {
            SetNumber(position + "[0]", x);
            SetNumber(position + "[1]", y);
        }
    }

    /// <summary>
    /// Sizes a part in the hand's plane as one step of undo: the win area's box (its marker follows in
    /// the proportion it had), or an obstacle's scale (width, height).
    /// </summary>
    public void Resize(LevelPart part, double width, double height)
    {
        Expect(part);
        if (!double.IsFinite(width) || !double.IsFinite(height) || width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a size must be above zero, not {width} x {height}");
        }

        var size = part.SizePath ?? part.ScalePath ?? throw new InvalidOperationException($"{part.Name} has no size in the level file");
        using (BeginChange())
        {
            if (part.SizePath is not null && part.ScalePath is not null)
            {
                // The marker is drawn at a scale in proportion to the box it marks (half its size, as shipped).
                SetNumber(part.ScalePath + "[0]", Follow(part.ScalePath + "[0]", part.SizePath + "[0]", width));
                SetNumber(part.ScalePath + "[1]", Follow(part.ScalePath + "[1]", part.SizePath + "[1]", height));
            }

            SetNumber(size + "[0]", width);
            SetNumber(size + "[1]", height);
        }
    }

    /// <summary>
    /// Takes a part out of the level (an obstacle, the scenery, the guide) as one step of undo: its text
    /// and the comma that joins it to the list are cut, everything else stays byte for byte.
    /// </summary>
    public void Remove(LevelPart part)
    {
        Expect(part);
        if (!part.Deletable)
        {
            throw new InvalidOperationException($"{part.Name} cannot be removed: the level needs it");
        }

        var element = Find(part.Path);
        var (start, end) = CutOf(part.Path, element);
        Do(new Splice(start, text[start..end], []));
    }

    /// <summary>
    /// Adds <paramref name="json"/> at the end of the list at <paramref name="arrayPath"/> as one step of
    /// undo, laid out as the element before it is: on a line of its own with the same indent when that
    /// one has one, after ", " when it shares its line.
    /// </summary>
    public void Append(string arrayPath, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var array = Find(arrayPath);
        if (array.Kind != JsonTokenType.StartArray)
        {
            throw new InvalidOperationException($"{arrayPath} is not a list");
        }

        try
        {
            using var _ = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException exception)
        {
            throw new ArgumentException($"the element to add is not JSON: {exception.Message}", nameof(json), exception);
        }

        var count = 0;
        while (spans.ContainsKey($"{arrayPath}[{count}]"))
        {
            count++;
        }

        var element = Encoding.UTF8.GetBytes(json);
        if (count == 0)
        {
            Do(new Splice(array.Start + 1, [], element));
            return;
        }

        var last = Find($"{arrayPath}[{count - 1}]");
        var lineStart = LineStart(last.Start);
        var end = last.Start + last.Length;
        byte[] joint;

        // One element to a line: the new one gets a line of its own too.
        if (StartsLine(last.Start) && (count == 1 || StartsLine(Find($"{arrayPath}[{count - 2}]").Start)))
        {
            joint = [(byte)',', .. NewLine(lineStart), .. text.AsSpan(lineStart, last.Start - lineStart)];
        }
        else if (WrapsAt(array.Start, last.Start, end + 2 + element.Length) is { } indent)
        {
            joint = [(byte)',', .. NewLine(LineStart(last.Start)), .. indent];
        }
        else
        {
            joint = ", "u8.ToArray();
        }

        Do(new Splice(end, [], [.. joint, .. element]));
    }

    private bool StartsLine(int at)
    {
        var line = LineStart(at);
        return line > 0 && text.AsSpan(line, at - line).Trim(" \t"u8).IsEmpty;
    }

    private int LineStart(int at)
    {
        var newline = text.AsSpan(0, at).LastIndexOf((byte)'\n');
        return newline + 1;
    }

    private ReadOnlySpan<byte> NewLine(int lineStart) => lineStart > 1 && text[lineStart - 2] == (byte)'\r' ? "\r\n"u8 : "\n"u8;

    /// <summary>
    /// For a list laid out several elements to a line: the indent of a new line when an element more
    /// would make the last line longer than the full line above it; null to go on along the line.
    /// </summary>
    private byte[]? WrapsAt(int listStart, int lastStart, int wouldEnd)
    {
        var line = LineStart(lastStart);
        if (line == 0 || listStart >= LineStart(line - 1))
        {
            return null;
        }

        var above = LineStart(line - 1);
        var aboveLength = text.AsSpan(above, line - 1 - above).TrimEnd("\r \t"u8).Length;
        if (wouldEnd - line <= aboveLength)
        {
            return null;
        }

        var indent = line;
        while (indent < text.Length && text[indent] is (byte)' ' or (byte)'\t')
        {
            indent++;
        }

        return text[line..indent];
    }

    /// <summary>Takes back the last step; the note it was made with (see <see cref="BeginChange"/>), null when it had none or nothing was left to undo.</summary>
    public object? Undo()
    {
        CloseOpenChange();
        if (!undo.TryPop(out var step))
        {
            return null;
        }

        for (var i = step.Splices.Length - 1; i >= 0; i--)
        {
            ApplyText(step.Splices[i].Reversed);
        }

        redo.Push(step);
        return step.Note;
    }

    /// <summary>Makes the last undone step again; its note, as <see cref="Undo"/> gives it.</summary>
    public object? Redo()
    {
        CloseOpenChange();
        if (!redo.TryPop(out var step))
        {
            return null;
        }

        foreach (var splice in step.Splices)
        {
            ApplyText(splice);
        }

        undo.Push(step);
        return step.Note;
    }

    /// <summary>The file's text with the changes: the loaded bytes, only the edited places' text replaced.</summary>
    public byte[] ToBytes() => (byte[])text.Clone();

    /// <summary>
    /// Writes the file through the game's safe write (beside it, then moved over a regular file only), and
    /// takes what it wrote as the file's text from then on: <see cref="Changed"/> is false. The undo
    /// history is kept, as a text editor keeps it: an undo after a save makes the document differ from
    /// the saved file again, and saving that writes the older text back.
    /// </summary>
    public void Save(string path)
    {
        var bytes = ToBytes();
        RegularFile.Replace(path, stream => stream.Write(bytes));
        saved = bytes;
    }

    /// <summary>Writes the file back where it was loaded from; see <see cref="Save(string)"/>.</summary>
    public void Save() => Save(FilePath ?? throw new InvalidOperationException("the level was not loaded from a file: name where to save it"));

    /// <summary>Compact and the same on every machine: no exponent, no culture's decimal comma, the shortest text that reads back.</summary>
    public static string FormatNumber(double value)
    {
        if (!double.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "a level value must be a finite number");
        }

        if (value == 0)
        {
            return "0";
        }

        var shortest = value.ToString("R", CultureInfo.InvariantCulture);
        return shortest.Contains('E', StringComparison.Ordinal) ? value.ToString("0.############################", CultureInfo.InvariantCulture) : shortest;
    }

    private double Follow(string scalePath, string sizePath, double newSize)
    {
        var size = Number(sizePath);
        return size > 0 ? Number(scalePath) / size * newSize : newSize / 2;
    }

    private void Set(string path, string value)
    {
        var span = Find(path);
        var now = Encoding.UTF8.GetBytes(value);
        if (text.AsSpan(span.Start, span.Length).SequenceEqual(now))
        {
            return;
        }

        Do(new Splice(span.Start, text[span.Start..(span.Start + span.Length)], now));
    }

    private void Do(Splice splice)
    {
        ApplyText(splice);
        redo.Clear();
        if (group is not null)
        {
            group.Add(splice);
        }
        else
        {
            undo.Push(new Step([splice], null));
        }
    }

    private void EndChange()
    {
        if (groupDepth == 0 || --groupDepth > 0)
        {
            return;
        }

        if (group is { Count: > 0 })
        {
            undo.Push(new Step([.. group], groupNote));
        }

        group = null;
        groupNote = null;
    }

    // An undo in the middle of a drag undoes the drag so far; the rest of the drag edits on its own.
    private void CloseOpenChange()
    {
        if (group is { Count: > 0 })
        {
            undo.Push(new Step([.. group], groupNote));
            group = [];
            groupNote = null;
        }
    }

    private void ApplyText(Splice splice)
    {
        var next = new byte[text.Length - splice.Removed.Length + splice.Inserted.Length];
        text.AsSpan(0, splice.Start).CopyTo(next);
        splice.Inserted.CopyTo(next.AsSpan(splice.Start));
        text.AsSpan(splice.Start + splice.Removed.Length).CopyTo(next.AsSpan(splice.Start + splice.Inserted.Length));
        text = next;
        Revision++;
        Index();
    }

    private void Index()
    {
        spans = FindValues(text);
        using var document = JsonDocument.Parse(text, DocumentOptions);
        Parts = LevelParts.Of(document.RootElement);
        Paths = EditablePaths(document.RootElement, Parts);
    }

    /// <summary>
    /// Where to cut a list element: with the comma after it and the space up to the next element, or,
    /// for the last one, with the comma before it; a comment beside a neighbour stays with the neighbour.
    /// </summary>
    private (int Start, int End) CutOf(string path, Span element)
    {
        var end = element.Start + element.Length;
        var after = SkipSpaceAndComments(end);
        if (after < text.Length && text[after] == (byte)',')
        {
            var next = SkipSpace(after + 1);
            if (next < text.Length && text[next] != (byte)']')
            {
                return (element.Start, next);
            }
        }

        var open = path.LastIndexOf('[');
        var index = int.Parse(path.AsSpan(open + 1, path.Length - open - 2), CultureInfo.InvariantCulture);
        if (index == 0)
        {
            return (element.Start, end);
        }

        var previous = Find(string.Concat(path.AsSpan(0, open), $"[{index - 1}]"));
        var comma = SkipSpaceAndComments(previous.Start + previous.Length);
        return (comma, end);
    }

    private int SkipSpace(int at)
    {
        while (at < text.Length && text[at] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            at++;
        }

        return at;
    }

    private int SkipSpaceAndComments(int at)
    {
        while (true)
        {
            at = SkipSpace(at);
            if (at + 1 < text.Length && text[at] == (byte)'/' && text[at + 1] == (byte)'/')
            {
                while (at < text.Length && text[at] != (byte)'\n')
                {
                    at++;
                }
            }
            else if (at + 1 < text.Length && text[at] == (byte)'/' && text[at + 1] == (byte)'*')
            {
                var close = text.AsSpan(at + 2).IndexOf("*/"u8);
                at = close < 0 ? text.Length : at + 2 + close + 2;
            }
            else
            {
                return at;
            }
        }
    }

    private Span Find(string path) => spans.TryGetValue(path, out var span) ? span : throw new KeyNotFoundException($"the level has no value at {path}");

    private static Dictionary<string, Span> FindValues(byte[] text)
    {
        var found = new Dictionary<string, Span>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(text, ReaderOptions);

        // One frame per open object or array: the path to it, where it starts and, in an array, the next index.
        var frames = new Stack<(string Path, int Start, bool IsArray, int Next)>();
        string? property = null;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    property = reader.GetString();
                    continue;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    var (openPath, openStart, isArray, _) = frames.Pop();
                    found[openPath] = new Span(openStart, checked((int)reader.BytesConsumed) - openStart, isArray ? JsonTokenType.StartArray : JsonTokenType.StartObject);
                    continue;
            }

            var path = PathOfNext(frames, property);
            property = null;
            var start = checked((int)reader.TokenStartIndex);
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                frames.Push((path, start, reader.TokenType == JsonTokenType.StartArray, 0));
            }
            else
            {
                found[path] = new Span(start, checked((int)reader.BytesConsumed) - start, reader.TokenType);
            }
        }

        return found;
    }

    private static string PathOfNext(Stack<(string Path, int Start, bool IsArray, int Next)> frames, string? property)
    {
        if (frames.Count == 0)
        {
            return string.Empty;
        }

        var (parent, start, isArray, next) = frames.Pop();
        frames.Push((parent, start, isArray, isArray ? next + 1 : next));
        var step = isArray ? $"[{next}]" : property!;
        return isArray ? parent + step : parent.Length == 0 ? step : parent + "." + step;
    }

    private static Dictionary<string, string> EditablePaths(JsonElement root, IReadOnlyList<LevelPart> parts)
    {
        var paths = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("assets", out var assets) && assets.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var asset in assets.EnumerateArray())
            {
                if (asset.ValueKind == JsonValueKind.Object && asset.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == "LevelSettings")
                {
                    foreach (var name in new[] { "speedToWin", "initialZoom", "maxZoom", "loseString", "loseStringColor" })
                    {
                        if (asset.TryGetProperty(name, out _))
                        {
                            paths["settings." + name] = $"assets[{i}].{name}";
                        }
                    }

                    break;
                }

                i++;
            }
        }

        foreach (var part in parts)
        {
            var name = part.Kind switch
            {
                LevelPartKind.Target => "target",
                LevelPartKind.WinArea => "winArea",
                LevelPartKind.Hand => "hand",
                _ => null,
            };
            if (name is null || paths.ContainsKey(name + ".position"))
            {
                continue;
            }

            if (part.PositionPath is not null)
            {
                paths[name + ".position"] = part.PositionPath;
            }

            if (part.Kind == LevelPartKind.WinArea && part.SizePath is not null)
            {
                paths["winArea.size"] = part.SizePath;
            }
        }

        if (parts.FirstOrDefault(static p => p.Kind == LevelPartKind.Scenery) is { SeedPath: { } seed })
        {
            paths["scenery.seed"] = seed;
        }

        return paths;
    }

    private readonly record struct Span(int Start, int Length, JsonTokenType Kind)
    {
        public bool IsContainer => Kind is JsonTokenType.StartObject or JsonTokenType.StartArray;
    }

    // One cut-and-insert of the text; undoing it is the same splice the other way round.
    private sealed record Splice(int Start, byte[] Removed, byte[] Inserted)
    {
        public Splice Reversed => new(Start, Inserted, Removed);
    }

    // One step of undo: the splices it made, in order, and what the caller noted with it.
    private sealed record Step(Splice[] Splices, object? Note);

    private sealed class ChangeScope(LevelDocument document) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (!disposed)
            {
                disposed = true;
                document.EndChange();
            }
        }
    }
}
