/*
 * Turns the text of one JSON content file into a damaged copy, chosen by a mutation kind and a
 * seed. Mutate does the byte-level kinds first and returns at once; for the rest it parses the
 * text, lists the nodes with Collect, and hands the tree to a helper that changes one place and
 * writes it back as text. Pick narrows the list to fitting nodes and Replace swaps one of them.
 * All helpers share one Random, so the order of the draws is part of what a seed means.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Palmstrike.Tests.Platform.SceneData.Fuzz;

/// <summary>The ways a content file is broken, each the kind of damage a hand edit, a bad merge or a hostile file brings.</summary>
public enum Mutation
{
    DeleteKey,
    DuplicateKey,
    Retype,
    ExtremeNumber,
    DeepNesting,
    LongString,
    InvalidUtf8,
    LoneSurrogate,
    Truncate,
    MissingReference,
    UnknownType,
    SwapType,
    HostileInclude,
    CopyValue,
    EmptyList,

    // Damage that leaves every value of the right kind but wrong for the play: found only by playing.
    NegativeCount,
    /// <summary>
    /// ContentFuzzer compares with NegativeCount to decide whether a case may be played, so the
    /// order of the members matters: kinds to be played belong from there on, the others before it.
    /// </summary>
    HugeNumber,
    DenormalNumber,
    DropObject,
}

/// <summary>
/// Breaks one real content file in one way. Every choice comes from the seed, so a case that fails
/// is reproduced by its seed alone.
/// </summary>
public static class ContentMutator
{
    /// <summary>
    /// Accepts comments and trailing commas in the source files. The depth of 256 also has to cover
    /// the output of Nested, which reaches 199 levels, beyond the parser's default of 64.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 };

    /// <summary>
    /// Kept as text because some fit no numeric type here: 1e999 is beyond a double, and 2147483648
    /// is one more than an int holds. A parsed node writes its number back digit for digit.
    /// </summary>
    private static readonly string[] ExtremeNumbers =
    [
        "1e308", "-1e308", "1e999", "-1e999", "2147483648", "-2147483649", "9223372036854775808", "-9223372036854775809",
        "1e-320", "0.0000001", "-0", "4294967296", "1e38", "3.5e38", "123456789012345678901234567890",
    ];

    /// <summary>
    /// The quotes are part of the text, since JSON has no number for these values and they can only
    /// be given as strings.
    /// </summary>
    private static readonly string[] NonFiniteText = ["\"NaN\"", "\"Infinity\"", "\"-Infinity\""];

    /// <summary>
    /// Whole numbers that an int can hold, down to its minimum, so none is out of range for that
    /// type.
    /// </summary>
    private static readonly string[] NegativeCounts = ["-1", "-2", "-7", "-1000", "-65536", "-2147483648"];

    // Finite, and within a float, so that each passes every check of its kind.
    private static readonly string[] HugeNumbers = ["1e38", "-1e38", "3.4e38", "1e30", "1e20", "1e12", "-1e12", "9999999999", "65536000", "2e9"];

    /// <summary>
    /// Values such as 1e-40 are denormal as a float, whose smallest normal value is about 1.2e-38.
    /// 5e-324 and 1e-310 are denormal only as a double and become zero as a float.
    /// </summary>
    private static readonly string[] DenormalNumbers = ["1e-45", "1.4e-45", "-1e-45", "1e-40", "-3e-39", "1e-39", "5e-324", "1e-310"];

    /// <summary>
    /// SwapType writes one of these over a "type" value and leaves the neighbouring fields alone,
    /// so they may no longer suit the type they stand beside.
    /// </summary>
    private static readonly string[] OtherTypes =
    [
        "Rigidbody", "BoxCollider", "SphereCollider", "CapsuleCollider", "MeshFilter", "MeshRenderer", "Animator", "ParticleSystem",
        "LineRenderer", "Camera", "Light", "ConfigurableJoint", "Canvas", "Image", "Button", "TextLabel", "AudioSource",
        "FloatVariable", "IntVariable", "GameEvent", "IntGameEvent", "LevelSettings", "RechargeSettings", "SceneObjectValueList",
    ];

    /// <summary>
    /// Covers paths that climb out of the folder, absolute paths and devices, folders, wildcards, a
    /// missing file, characters a path cannot hold, an overlong name, and blank ones.
    /// </summary>
    private static readonly string[] HostileIncludes =
    [
        "../../../../etc/passwd", "/etc/passwd", "/dev/zero", "/dev/stdin", "..", ".", "levels", "levels/*.json", "*", "**/*.json",
        "nowhere.json", "a\u0000b.json", "\ud800.json", "../content/../../x.json", new string('a', 5000) + ".json", "", " ",
    ];

    /// <summary>The broken text of <paramref name="original"/> as bytes (some damage is below the level of text).</summary>
    public static byte[] Mutate(string original, Mutation mutation, int seed)
    {
        // An extra draw, or a changed order of draws, gives every known seed a different damage
        // and makes earlier failure lines useless for reproducing a case.
        var random = new Random(seed);
        var bytes = Encoding.UTF8.GetBytes(original);
        switch (mutation)
        {
            case Mutation.Truncate:
                // The length kept runs from zero to one byte less than the whole, so something is
                // always cut, and the cut may fall inside a character.
                return bytes[..random.Next(bytes.Length)];
            case Mutation.InvalidUtf8:
                {
                    byte[][] bad = [[0xFF], [0xC3], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xFE, 0xFF], [0x00]];
                    // The sequence is inserted between existing bytes and replaces none. It has to
                    // happen on bytes, because encoding a .NET string would not let invalid UTF-8
                    // through.
                    var at = random.Next(bytes.Length);
                    var insert = bad[random.Next(bad.Length)];
                    return [.. bytes[..at], .. insert, .. bytes[at..]];
                }
        }

        // Comments and trailing commas are lost in parsing, so the output of the kinds below is
        // compact JSON that differs from the source in layout too.
        var root = JsonNode.Parse(original, documentOptions: Lenient)!;
        // Key is set for a member of an object and Index for an item of an array, with null and -1
        // otherwise. The root has no parent.
        var nodes = new List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)>();
        Collect(root, null, null, -1, nodes);
        var text = mutation switch
        {
            Mutation.DeleteKey => DeleteKey(root, nodes, random),
            Mutation.DuplicateKey => DuplicateKey(root, random),
            Mutation.Retype => Replace(root, nodes, random, _ => RandomValue(random)),
            Mutation.ExtremeNumber => Replace(root, Pick(nodes, n => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number), random, _ =>
                JsonNode.Parse(random.Next(4) == 0 ? NonFiniteText[random.Next(NonFiniteText.Length)] : ExtremeNumbers[random.Next(ExtremeNumbers.Length)])),
            Mutation.DeepNesting => Replace(root, nodes, random, _ => JsonNode.Parse(Nested(random.Next(2, 200)), documentOptions: Lenient)),
            Mutation.LongString => Replace(root, Pick(nodes, n => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String), random, _ =>
                JsonValue.Create(new string((char)random.Next('a', 'z'), random.Next(3) switch { 0 => 1_000, 1 => 20_000, _ => 300_000 }))),
            Mutation.LoneSurrogate => LoneSurrogate(root, random),
            Mutation.MissingReference => Replace(root, Pick(nodes, n => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String && (v.GetValue<string>().StartsWith('@') || v.GetValue<string>().StartsWith('#'))), random, n =>
                JsonValue.Create((n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { Length: > 0 } old ? old[0] : '@') + "missing" + random.Next(100).ToString(CultureInfo.InvariantCulture))),
            Mutation.UnknownType => Replace(root, Pick(nodes, n => n.Key == "type"), random, _ => JsonValue.Create(random.Next(2) == 0 ? "NoSuchType" : "handmovement")),
            Mutation.SwapType => Replace(root, Pick(nodes, n => n.Key == "type"), random, _ => JsonValue.Create(OtherTypes[random.Next(OtherTypes.Length)])),
            Mutation.HostileInclude => HostileInclude(root, nodes, random),
            Mutation.CopyValue => Replace(root, nodes, random, _ => nodes[random.Next(nodes.Count)].Node?.DeepClone()),
            Mutation.EmptyList => Replace(root, Pick(nodes, n => n.Node is JsonArray), random, _ => new JsonArray()),
            Mutation.NegativeCount => Replace(root, Pick(nodes, n => IsWholeNumber(n) && (random.Next(2) == 0 || IsCountKey(n.Key))), random, _ => JsonNode.Parse(NegativeCounts[random.Next(NegativeCounts.Length)])),
            Mutation.HugeNumber => Replace(root, Pick(nodes, IsNumber), random, _ => JsonNode.Parse(HugeNumbers[random.Next(HugeNumbers.Length)])),
            Mutation.DenormalNumber => Replace(root, Pick(nodes, IsNumber), random, _ => JsonNode.Parse(DenormalNumbers[random.Next(DenormalNumbers.Length)])),
            Mutation.DropObject => DropObject(root, nodes, random),
            _ => throw new ArgumentOutOfRangeException(nameof(mutation), mutation, null),
        };
        return Encoding.UTF8.GetBytes(text);
    }

    /// <summary>
    /// Lists a node before its children, in file order. JSON nulls are listed as well, so Node may
    /// be null while Parent still tells where it sits.
    /// </summary>
    private static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, List<(JsonNode?, string?, int, JsonNode?)> nodes)
    {
        nodes.Add((parent, key, index, node));
        switch (node)
        {
            case JsonObject obj:
                foreach (var (k, v) in obj.ToList())
                {
                    Collect(v, obj, k, -1, nodes);
                }

                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    Collect(array[i], array, null, i, nodes);
                }

                break;
        }
    }

    /// <summary>
    /// Falls back to the whole list when nothing fits, so there is always something to damage.
    /// EmptyList on a file without arrays, for example, puts an empty list in place of some other
    /// value.
    /// </summary>
    private static List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> Pick(
        List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> nodes, Func<(JsonNode? Parent, string? Key, int Index, JsonNode? Node), bool> where)
    {
        // Runs the test once per node, in order. The NegativeCount test draws from the shared
        // Random, so evaluating it again would shift the draws that follow.
        var picked = nodes.Where(where).ToList();
        return picked.Count > 0 ? picked : nodes;
    }

    /// <summary>
    /// Needs at least one candidate, which holds because the full list has the root in it.
    /// </summary>
    private static string Replace(JsonNode root, List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> candidates, Random random, Func<(JsonNode? Parent, string? Key, int Index, JsonNode? Node), JsonNode?> make)
    {
        var chosen = candidates[random.Next(candidates.Count)];
        // The new node must not belong to a tree yet, as a JsonNode can have only one parent; that
        // is why CopyValue passes a deep clone.
        var replacement = make(chosen);
        switch (chosen.Parent)
        {
            case JsonObject obj:
                obj[chosen.Key!] = replacement;
                break;
            case JsonArray array:
                array[chosen.Index] = replacement;
                break;
            default:
                // The root was chosen, so the replacement is the whole document. A null node
                // stands for JSON null and has to be written out as text.
                return replacement?.ToJsonString() ?? "null";
        }

        return root.ToJsonString();
    }

    private static string DeleteKey(JsonNode root, List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> nodes, Random random)
    {
        // Array items and the root have no key to remove. A file without keys comes back
        // undamaged.
        var keyed = nodes.Where(n => n.Parent is JsonObject).ToList();
        if (keyed.Count > 0)
        {
            var chosen = keyed[random.Next(keyed.Count)];
            ((JsonObject)chosen.Parent!).Remove(chosen.Key!);
        }

        return root.ToJsonString();
    }

    // A parsed tree cannot hold a key twice, so the second copy goes into the text.
    private static string DuplicateKey(JsonNode root, Random random)
    {
        var text = root.ToJsonString();
        var keys = new List<int>();
        // In the compact text a quote followed by a colon ends a key. The default encoder writes a
        // quote inside a string as an escape, so this pair cannot occur within a value.
        for (var i = text.IndexOf("\":", StringComparison.Ordinal); i >= 0; i = text.IndexOf("\":", i + 2, StringComparison.Ordinal))
        {
            keys.Add(i);
        }

        if (keys.Count == 0)
        {
            return text;
        }

        var end = keys[random.Next(keys.Count)];
        // Searches back to the key's opening quote. In {"a":1} the end is 3 and the start is 1, so
        // the key is "a": with its colon.
        var start = text.LastIndexOf('"', end - 1);
        var key = text[start..(end + 2)];
        // The new copy goes in front and the real member stays behind it: with the value "text",
        // {"a":1} becomes {"a":"text","a":1}.
        return text[..start] + key + RandomValue(random)?.ToJsonString() + "," + text[start..];
    }

    private static string LoneSurrogate(JsonNode root, Random random)
    {
        // Escapes, so the text is valid JSON that no .NET string can hold.
        var text = root.ToJsonString();
        var quotes = new List<int>();
        for (var i = text.IndexOf('"'); i >= 0; i = text.IndexOf('"', i + 1))
        {
            quotes.Add(i);
        }

        // A document without strings or keys, such as an empty list, has nowhere to put the escape
        // and is returned unchanged.
        if (quotes.Count == 0)
        {
            return text;
        }

        var at = quotes[random.Next(quotes.Count)] + 1;
        // The doubled backslash puts the escape into the file as characters. The choices are a
        // high half alone, a low half alone, and the two in the wrong order, none of which makes a
        // pair.
        var escape = random.Next(3) switch { 0 => "\\ud800", 1 => "\\udfff", _ => "\\udc00\\ud800" };
        return text[..at] + escape + text[at..];
    }

    private static string HostileInclude(JsonNode root, List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> nodes, Random random)
    {
        var include = HostileIncludes[random.Next(HostileIncludes.Length)];
        // About half the cases set the file's own include list, overwriting one that is there. A
        // root that is not an object always takes the other way.
        if (random.Next(2) == 0 && root is JsonObject file)
        {
            file["include"] = new JsonArray(JsonValue.Create(include));
            return root.ToJsonString();
        }

        // An object include in place of some scene object.
        var objects = Pick(nodes, n => n.Node is JsonObject o && (o.ContainsKey("components") || o.ContainsKey("children")));
        return Replace(root, objects, random, _ => new JsonObject { ["include"] = include });
    }

    private static bool IsNumber((JsonNode? Parent, string? Key, int Index, JsonNode? Node) n) =>
        n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    /// <summary>
    /// Judges by the text of the number, so -3 counts as whole while 2.0 and 1e3 do not. For
    /// NegativeCount, whole numbers under a count key always stay candidates, and others only on
    /// one draw in two.
    /// </summary>
    private static bool IsWholeNumber((JsonNode? Parent, string? Key, int Index, JsonNode? Node) n) =>
        IsNumber(n) && long.TryParse(n.Node!.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    // Half the negative counts go where a count is named as one (a burst's, a pool's, an arc's points).
    private static bool IsCountKey(string? key) =>
        key is not null && (key.Contains("count", StringComparison.OrdinalIgnoreCase) || key.StartsWith("max", StringComparison.OrdinalIgnoreCase)
            || key is "resolution" or "vibrato" || key.Contains("Particles", StringComparison.Ordinal));

    /// <summary>Leaves out one scene object or object include (a main scene without its interface, a level without its hand).</summary>
    private static string DropObject(JsonNode root, List<(JsonNode? Parent, string? Key, int Index, JsonNode? Node)> nodes, Random random)
    {
        // Empty lists are left out, so the removal below always has an item to take.
        var lists = nodes.Where(n => n.Key is "objects" or "children" && n.Node is JsonArray { Count: > 0 }).Select(static n => (JsonArray)n.Node!).ToList();
        if (lists.Count > 0)
        {
            // The list is drawn first and the item second, so an object in a short list is
            // likelier to go than one in a long list. Whatever is nested in it goes too.
            var list = lists[random.Next(lists.Count)];
            list.RemoveAt(random.Next(list.Count));
        }

        return root.ToJsonString();
    }

    /// <summary>
    /// Builds fresh nodes on every call, so the result can be placed in a tree straight away. A
    /// null result stands for JSON null.
    /// </summary>
    private static JsonNode? RandomValue(Random random) => random.Next(9) switch
    {
        0 => null,
        1 => JsonValue.Create(random.Next(2) == 0),
        2 => JsonValue.Create(random.Next(-1000, 1000)),
        3 => JsonValue.Create(random.NextDouble() * 1e6),
        4 => JsonValue.Create("text"),
        5 => new JsonObject(),
        6 => new JsonArray(),
        7 => new JsonArray(JsonValue.Create(1), JsonValue.Create("two"), null),
        _ => JsonValue.Create("@" + (random.Next(2) == 0 ? "levelSet" : "nothing")),
    };

    /// <summary>
    /// A depth of 3 gives [[[]]]. These levels come on top of the depth at which the value is
    /// placed.
    /// </summary>
    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);
}
