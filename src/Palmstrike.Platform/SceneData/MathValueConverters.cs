using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// Owns how vectors, rotations and colours are written in scene data, as System.Text.Json converters:
/// a list <c>[x, y, z]</c> or an object <c>{"x": …}</c> of numbers, a rotation as Euler degrees (applied
/// z, then x, then y) or a quaternion, a colour with parts from 0 to 1 or as <c>"#RRGGBB"</c>. A value
/// that does not fit is refused with a <see cref="SceneValueException"/> that says what was expected
/// and where below the value the fault lies.
/// </summary>
internal static class MathValueConverters
{
    private static readonly ISceneValueConverter[] All =
    [
        new VectorConverter<Vector2>("a 2-vector [x, y]", ["x", "y"], static v => new Vector2(v[0], v[1]), static v => [v.X, v.Y]),
        new VectorConverter<Vector3>("a 3-vector [x, y, z]", ["x", "y", "z"], static v => new Vector3(v[0], v[1], v[2]), static v => [v.X, v.Y, v.Z]),
        new VectorConverter<Vector4>("a 4-vector [x, y, z, w]", ["x", "y", "z", "w"], static v => new Vector4(v[0], v[1], v[2], v[3]), static v => [v.X, v.Y, v.Z, v.W]),
        new RotationConverter(),
        new ColorConverter(),
    ];

    private static readonly Lazy<JsonSerializerOptions> WithConverters = new(CreateOptions);

    /// <summary>Options that read (and write) every value these converters own.</summary>
    public static JsonSerializerOptions Options => WithConverters.Value;

    /// <summary>What <see cref="Read"/> hands the converters, which read the value without asking the options anything.</summary>
    internal static JsonSerializerOptions Unused { get; } = new();

    public static ISceneValueConverter? For(Type type) => Array.Find(All, c => ((JsonConverter)c).CanConvert(type));

    /// <summary>
    /// The value <paramref name="e"/> holds, read by its converter straight from the element's text: the
    /// serializer would first build its whole reflection-made metadata for each type, the costliest part of
    /// a start-up's first load, for a value the converter reads by itself anyway.
    /// </summary>
    public static object Read(JsonElement e, Type type)
    {
        var converter = For(type) ?? throw new ArgumentException($"no scene-data converter reads {type}", nameof(type));
        var reader = new Utf8JsonReader(System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(e));
        reader.Read();
        return converter.ReadValue(ref reader);
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions();
        foreach (var converter in All)
        {
            options.Converters.Add((JsonConverter)converter);
        }

        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}

/// <summary>A converter that can say what its values look like, for the messages of values it refuses.</summary>
internal interface ISceneValueConverter
{
    string Expectation { get; }

    /// <summary>Reads the value the reader stands on, as the converter's own Read does.</summary>
    object ReadValue(ref Utf8JsonReader reader);
}

/// <summary>A value a scene-data converter refused.</summary>
internal sealed class SceneValueException : JsonException
{
    public SceneValueException()
    {
    }

    public SceneValueException(string message)
        : base(message)
    {
    }

    public SceneValueException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public SceneValueException(string relativePath, string problem)
        : base(problem)
    {
        RelativePath = relativePath;
    }

    /// <summary>Where the fault lies below the value read: empty for the value itself, else like "[1]" or ".x".</summary>
    public string RelativePath { get; } = string.Empty;
}

/// <summary>
/// The numbers of a list or an object as read, each either a usable float or the description of what
/// stood there instead, so that a fault is reported in the same order whatever its place.
/// </summary>
internal sealed class FloatParts
{
    private readonly List<(string? Key, float Value, string? Problem)> items = [];

    private FloatParts(bool isObject) => IsObject = isObject;

    public bool IsObject { get; }

    public int Count => items.Count;

    public string Description => IsObject ? "an object" : $"a list of {items.Count}";

    public bool Has(string key) => items.Exists(i => i.Key == key);

    /// <summary>Reads the list or object the reader stands on; null (having skipped the value) for anything else.</summary>
    public static FloatParts? Read(ref Utf8JsonReader reader, out string description)
    {
        if (reader.TokenType is not (JsonTokenType.StartArray or JsonTokenType.StartObject))
        {
            description = Describe(ref reader);
            return null;
        }

        var parts = new FloatParts(reader.TokenType == JsonTokenType.StartObject);
        var end = parts.IsObject ? JsonTokenType.EndObject : JsonTokenType.EndArray;
        while (reader.Read() && reader.TokenType != end)
        {
            string? key = null;
            if (parts.IsObject)
            {
                key = reader.GetString();
                reader.Read();
            }

            var value = reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var number) ? number : double.NaN;
            var problem = SceneNumbers.Problem(value, asFloat: true);
            parts.items.Add((key, (float)value, problem is null ? null : $"{problem}, found {Describe(ref reader)}"));
        }

        description = parts.Description;
        return parts;
    }

    /// <summary>
    /// The floats named by <paramref name="names"/>, of which the last <paramref name="optionalTail"/> may be
    /// left out (and are then 1, as alpha is).
    /// </summary>
    public float[] Take(string[] names, int optionalTail, string expectation)
    {
        var values = new float[names.Length];
        if (optionalTail > 0)
        {
            values[^1] = 1f;
        }

        if (!IsObject)
        {
            if (Count > names.Length || Count < names.Length - optionalTail)
            {
                throw new SceneValueException(string.Empty, $"expected {expectation}, found {Description}");
            }

            for (var i = 0; i < items.Count; i++)
            {
                values[i] = items[i].Problem is { } problem ? throw new SceneValueException(JsonText.Index(string.Empty, i), problem) : items[i].Value;
            }

            return values;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, _, _) in items)
        {
            if (!seen.Add(key!))
            {
                throw new SceneValueException(JsonText.Child(string.Empty, key!), $"the key \"{key}\" is written twice; expected each key once");
            }
        }

        foreach (var (key, value, problem) in items)
        {
            var index = Array.IndexOf(names, key);
            if (index < 0)
            {
                throw new SceneValueException(JsonText.Child(string.Empty, key!), $"expected only the keys {string.Join(", ", names.Select(static n => "\"" + n + "\""))}");
            }

            values[index] = problem is null ? value : throw new SceneValueException(JsonText.Child(string.Empty, key!), problem);
        }

        if (items.Count < names.Length - optionalTail)
        {
            var missing = names.Take(names.Length - optionalTail).First(n => !seen.Contains(n));
            throw new SceneValueException(string.Empty, $"missing the required \"{missing}\"; expected {expectation}");
        }

        return values;
    }

    /// <summary>Writes the list form, which every converter reads back.</summary>
    public static void Write(Utf8JsonWriter writer, ReadOnlySpan<float> parts)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartArray();
        foreach (var part in parts)
        {
            writer.WriteNumberValue(part);
        }

        writer.WriteEndArray();
    }

    /// <summary>Describes the value the reader stands on as messages do, moving past it.</summary>
    public static string Describe(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartArray or JsonTokenType.StartObject:
                using (var document = JsonDocument.ParseValue(ref reader))
                {
                    return JsonText.Describe(document.RootElement);
                }

            case JsonTokenType.String:
                return JsonText.DescribeString(reader.GetString() ?? string.Empty);
            case JsonTokenType.Number:
                return "the number " + Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
            case JsonTokenType.True:
                return "true";
            case JsonTokenType.False:
                return "false";
            default:
                return "null";
        }
    }
}

/// <summary>A vector of floats: <c>[x, y, z]</c> or <c>{"x": …, "y": …, "z": …}</c>.</summary>
internal sealed class VectorConverter<T>(string expectation, string[] names, Func<float[], T> make, Func<T, float[]> parts)
    : JsonConverter<T>, ISceneValueConverter
{
    public string Expectation => expectation;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var found = FloatParts.Read(ref reader, out var description)
            ?? throw new SceneValueException(string.Empty, $"expected {expectation}, found {description}");
        return make(found.Take(names, 0, expectation));
    }

    public object ReadValue(ref Utf8JsonReader reader) => Read(ref reader, typeof(T), MathValueConverters.Unused)!;

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => FloatParts.Write(writer, parts(value));
}

/// <summary>Euler degrees <c>[x, y, z]</c> (applied z, x, y) or a quaternion <c>[x, y, z, w]</c>, as a list or an object.</summary>
internal sealed class RotationConverter : JsonConverter<Quaternion>, ISceneValueConverter
{
    private static readonly string[] EulerNames = ["x", "y", "z"];
    private static readonly string[] QuaternionNames = ["x", "y", "z", "w"];

    public string Expectation => "a rotation: Euler degrees [x, y, z] or a quaternion [x, y, z, w]";

    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var found = FloatParts.Read(ref reader, out var description)
            ?? throw new SceneValueException(string.Empty, $"expected {Expectation}, found {description}");
        var count = found.IsObject ? found.Has("w") ? 4 : 3 : found.Count;
        if (count == 3)
        {
            var euler = found.Take(EulerNames, 0, Expectation);
            return EulerMath.FromEuler(euler[0], euler[1], euler[2]);
        }

        var q = found.Take(QuaternionNames, 0, Expectation);
        var quaternion = new Quaternion(q[0], q[1], q[2], q[3]);
        return quaternion.Length() > 1e-6f
            ? Quaternion.Normalize(quaternion)
            : throw new SceneValueException(string.Empty, "expected a quaternion of non-zero length, found all zeros");
    }

    public object ReadValue(ref Utf8JsonReader reader) => Read(ref reader, typeof(Quaternion), MathValueConverters.Unused);

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options) =>
        FloatParts.Write(writer, [value.X, value.Y, value.Z, value.W]);
}

/// <summary>A colour: <c>[r, g, b]</c> or <c>[r, g, b, a]</c> with parts from 0 to 1 (as a list or an object), or <c>"#RRGGBB"</c> / <c>"#RRGGBBAA"</c>.</summary>
internal sealed class ColorConverter : JsonConverter<Color>, ISceneValueConverter
{
    private static readonly string[] Names = ["r", "g", "b", "a"];

    public string Expectation => "a colour [r, g, b] or [r, g, b, a] with each part from 0 to 1, or \"#RRGGBB\" or \"#RRGGBBAA\"";

    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString()!;
            try
            {
                return Color.FromHex(text);
            }
            catch (FormatException)
            {
                throw new SceneValueException(string.Empty, $"expected {Expectation}, found {JsonText.DescribeString(text)}");
            }
        }

        var found = FloatParts.Read(ref reader, out var description)
            ?? throw new SceneValueException(string.Empty, $"expected {Expectation}, found {description}");
        var c = found.Take(Names, 1, Expectation);
        foreach (var part in c)
        {
            if (part is < 0f or > 1f)
            {
                throw new SceneValueException(string.Empty, $"expected colour parts from 0 to 1, found {part.ToString(CultureInfo.InvariantCulture)} (for 0..255 values, write \"#RRGGBB\")");
            }
        }

        return new Color(c[0], c[1], c[2], c[3]);
    }

    public object ReadValue(ref Utf8JsonReader reader) => Read(ref reader, typeof(Color), MathValueConverters.Unused);

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        FloatParts.Write(writer, [value.R, value.G, value.B, value.A]);
}
