using System.Globalization;
using System.Text;
using System.Text.Json;
using Palmstrike.Platform.Files;

namespace Palmstrike.Session;

/// <summary>
/// A level file open for editing: its values found by JSON path ("template.children[0].position[1]"),
/// changed in place and written back with everything else (layout, comments, includes) left byte for
/// byte as it was, so a designer's hand edits and a diff of an editor save both stay readable.
/// </summary>
public sealed class LevelDocument
{
    private const long MaxBytes = 4 * 1024 * 1024;

    // Level files are read as tolerantly as the scene loader reads them: comments and trailing commas.
    private static readonly JsonReaderOptions ReaderOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = ReaderOptions.AllowTrailingCommas, CommentHandling = ReaderOptions.CommentHandling };

    // A saved string keeps its readable characters; only what JSON needs escaped is escaped.
    private static readonly JsonSerializerOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly byte[] original;
    private readonly Dictionary<string, Span> spans;
    private readonly Dictionary<string, string> current = new(StringComparer.Ordinal);
    private readonly Stack<Change> undo = new();
    private readonly Stack<Change> redo = new();

    private LevelDocument(byte[] text)
    {
        original = text;
        spans = FindValues(text);
        using var document = JsonDocument.Parse(text, DocumentOptions);
        Paths = EditablePaths(document.RootElement);
    }

    /// <summary>The values an editor offers, by name ("target.position", "settings.speedToWin"), each to its path.</summary>
    public IReadOnlyDictionary<string, string> Paths { get; }

    /// <summary>True when the text differs from the bytes the document was opened with.</summary>
    public bool Changed => current.Count > 0;

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    /// <summary>Reads a level's text; a file that is not JSON fails with <see cref="JsonException"/> saying where.</summary>
    public static LevelDocument Parse(byte[] text) => new(text ?? throw new ArgumentNullException(nameof(text)));

    /// <summary>Reads a level file through the game's file rule; a refusal fails with <see cref="IOException"/> saying why.</summary>
    public static LevelDocument Load(string path)
    {
        var bytes = RegularFile.ReadAll(path, MaxBytes, followLink: true, out var problem, out _);
        return bytes is null ? throw new IOException(problem) : Parse(bytes);
    }

    /// <summary>Whether the file holds a plain value (number, string, true/false) at <paramref name="path"/>.</summary>
    public bool Has(string path) => spans.ContainsKey(path);

    /// <summary>The value's JSON text as it would be saved now.</summary>
    public string Text(string path) => current.TryGetValue(path, out var text) ? text : OriginalText(Find(path));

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

        // The file keeps its readable characters; only what JSON needs escaped is escaped.
        Set(path, JsonSerializer.Serialize(value, WriterOptions));
    }

    private void Expect(string path, JsonTokenType kind)
    {
        if (Find(path).Kind != kind)
        {
            throw new InvalidOperationException($"{path} is not a {(kind == JsonTokenType.Number ? "number" : "string")}");
        }
    }

    public void Undo()
    {
        if (undo.TryPop(out var change))
        {
            Apply(change.Path, change.Before);
            redo.Push(change);
        }
    }

    public void Redo()
    {
        if (redo.TryPop(out var change))
        {
            Apply(change.Path, change.After);
            undo.Push(change);
        }
    }

    /// <summary>The file's text with the changes: the loaded bytes, only the changed values' text replaced.</summary>
    public byte[] ToBytes()
    {
        if (current.Count == 0)
        {
            return (byte[])original.Clone();
        }

        using var output = new MemoryStream(original.Length + 64);
        var at = 0;
        foreach (var (path, text) in current.Select(c => (c.Key, c.Value)).OrderBy(c => spans[c.Key].Start))
        {
            var span = spans[path];
            output.Write(original, at, span.Start - at);
            output.Write(Encoding.UTF8.GetBytes(text));
            at = span.Start + span.Length;
        }

        output.Write(original, at, original.Length - at);
        return output.ToArray();
    }

    /// <summary>Writes the file through the game's safe write (beside it, then moved over a regular file only).</summary>
    public void Save(string path)
    {
        var bytes = ToBytes();
        RegularFile.Replace(path, stream => stream.Write(bytes));
    }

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

    private void Set(string path, string text)
    {
        var before = Text(path);
        if (before == text)
        {
            return;
        }

        undo.Push(new Change(path, before, text));
        redo.Clear();
        Apply(path, text);
    }

    private void Apply(string path, string text)
    {
        if (text == OriginalText(spans[path]))
        {
            current.Remove(path);
        }
        else
        {
            current[path] = text;
        }
    }

    private Span Find(string path) => spans.TryGetValue(path, out var span) ? span : throw new KeyNotFoundException($"the level has no value at {path}");

    private string OriginalText(Span span) => Encoding.UTF8.GetString(original, span.Start, span.Length);

    private static Dictionary<string, Span> FindValues(byte[] text)
    {
        var found = new Dictionary<string, Span>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(text, ReaderOptions);

        // One frame per open object or array: the path to it and, in an array, the next index.
        var frames = new Stack<(string Path, bool IsArray, int Next)>();
        string? property = null;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    property = reader.GetString();
                    continue;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    frames.Pop();
                    continue;
            }

            var path = PathOfNext(frames, property);
            property = null;
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                frames.Push((path, reader.TokenType == JsonTokenType.StartArray, 0));
            }
            else
            {
                var start = checked((int)reader.TokenStartIndex);
                found[path] = new Span(start, checked((int)reader.BytesConsumed) - start, reader.TokenType);
            }
        }

        return found;
    }

    private static string PathOfNext(Stack<(string Path, bool IsArray, int Next)> frames, string? property)
    {
        if (frames.Count == 0)
        {
            return string.Empty;
        }

        var (parent, isArray, next) = frames.Pop();
        frames.Push((parent, isArray, isArray ? next + 1 : next));
        var step = isArray ? $"[{next}]" : property!;
        return isArray ? parent + step : parent.Length == 0 ? step : parent + "." + step;
    }

    private static Dictionary<string, string> EditablePaths(JsonElement root)
    {
        var paths = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.TryGetProperty("assets", out var assets) && assets.ValueKind == JsonValueKind.Array)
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

        if (root.TryGetProperty("template", out var template) && template.ValueKind == JsonValueKind.Object
            && template.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                var at = $"template.children[{i++}]";
                if (child.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }

                var include = child.TryGetProperty("include", out var inc) && inc.ValueKind == JsonValueKind.String ? inc.GetString()! : string.Empty;
                var name = include.StartsWith("../targets/", StringComparison.Ordinal) ? "target"
                    : include.EndsWith("hand.template.json", StringComparison.Ordinal) ? "hand"
                    : child.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() == "winArea" ? "winArea"
                    : CarriesTarget(child) ? "target"
                    : null;
                if (name is null || paths.ContainsKey(name + ".position"))
                {
                    continue;
                }

                if (child.TryGetProperty("position", out _))
                {
                    paths[name + ".position"] = at + ".position";
                }

                if (name == "winArea" && child.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
                {
                    var c = 0;
                    foreach (var component in components.EnumerateArray())
                    {
                        if (component.ValueKind == JsonValueKind.Object && component.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String
                            && type.GetString() == "BoxCollider" && component.TryGetProperty("Size", out _))
                        {
                            paths["winArea.size"] = $"{at}.components[{c}].Size";
                            break;
                        }

                        c++;
                    }
                }
            }
        }

        return paths;
    }

    // A moving target rides on a carrier object (a track with a mover): the carrier's place is the target's place in the level.
    private static bool CarriesTarget(JsonElement child) =>
        child.TryGetProperty("children", out var inner) && inner.ValueKind == JsonValueKind.Array
        && inner.EnumerateArray().Any(static c => c.ValueKind == JsonValueKind.Object && c.TryGetProperty("include", out var inc)
            && inc.ValueKind == JsonValueKind.String && inc.GetString()!.StartsWith("../targets/", StringComparison.Ordinal));

    private readonly record struct Span(int Start, int Length, JsonTokenType Kind);

    private readonly record struct Change(string Path, string Before, string After);
}
