using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Palmstrike.Platform.SceneData;

/// <summary>Reads strings.</summary>
internal sealed class TextKind : ValueKind
{
    public override bool CanRead(Type type) => type == typeof(string);

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at) =>
        e.ValueKind == JsonValueKind.String ? new ConstantNode(e.GetString()) : throw at.Expected(e, type);

    public override string Expectation(Type type) => "a string";
}

/// <summary>Reads true and false, and nothing else: no 0 or 1, no "yes".</summary>
internal sealed class TruthKind : ValueKind
{
    public override bool CanRead(Type type) => type == typeof(bool);

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at) =>
        e.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantNode(e.GetBoolean()) : throw at.Expected(e, type);

    public override string Expectation(Type type) => "true or false";
}

/// <summary>Reads whole numbers of every integer type, refusing fractions and values outside the type's range.</summary>
internal sealed class WholeNumberKind : ValueKind
{
    public override bool CanRead(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var number) && number == decimal.Truncate(number))
        {
            try
            {
                return new ConstantNode(Convert.ChangeType(number, type, CultureInfo.InvariantCulture));
            }
            catch (OverflowException)
            {
                var min = type.GetField("MinValue")!.GetValue(null);
                var max = type.GetField("MaxValue")!.GetValue(null);
                throw at.Fail($"expected a whole number from {min} to {max}, found {JsonText.Describe(e)}");
            }
        }

        throw at.Expected(e, type);
    }

    public override string Expectation(Type type) => "a whole number";
}

/// <summary>Reads floats and doubles; a value a float cannot hold (or not a number at all) is refused, never turned into infinity.</summary>
internal sealed class FractionKind : ValueKind
{
    public override bool CanRead(Type type) => type == typeof(float) || type == typeof(double);

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at)
    {
        var value = e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var number) ? number : double.NaN;
        var asFloat = type == typeof(float);
        return SceneNumbers.Problem(value, asFloat) is { } problem
            ? throw at.Fail($"{problem}, found {JsonText.Describe(e)}")
            : asFloat ? new ConstantNode((float)value) : new ConstantNode(value);
    }

    public override string Expectation(Type type) => "a number";
}

/// <summary>Reads an enum by its names (several, comma-separated, for flags).</summary>
internal sealed class EnumKind : ValueKind
{
    public override bool CanRead(Type type) => type.IsEnum;

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at) => new ConstantNode(ReadEnum(e, type, at));

    public override string Expectation(Type type) => $"one of {string.Join(", ", Enum.GetNames(type).Select(static n => "\"" + n + "\""))}";

    public static object ReadEnum(JsonElement e, Type type, in ValueSite at)
    {
        // Names only: a number would silently mean something else once the enum is reordered.
        var text = e.ValueKind == JsonValueKind.String ? e.GetString()! : null;
        if (text is not null && text.Split(',').All(part => Enum.GetNames(type).Contains(part.Trim(), StringComparer.Ordinal))
            && (text.IndexOf(',', StringComparison.Ordinal) < 0 || type.IsDefined(typeof(FlagsAttribute))))
        {
            return Enum.Parse(type, text);
        }

        throw at.Expected(e, type);
    }
}

/// <summary>
/// The checks every number in scene data passes, whether a field of its own or part of a vector: a
/// setting may narrow them (<see cref="SceneRangeAttribute"/>), never widen them.
/// </summary>
internal static class SceneNumbers
{
    /// <summary>
    /// The largest size of any number: a billion is far past every distance, speed and time the game
    /// uses, and products of numbers below it stay finite in a float.
    /// </summary>
    public const double MaxMagnitude = 1e9;

    /// <summary>The smallest float held at full precision (2^-126); anything nearer 0 is a denormal.</summary>
    private const double SmallestNormalFloat = 1.1754943508222875e-38;

    /// <summary>
    /// Null when <paramref name="value"/> (NaN for anything that is not a number) is usable; else what was
    /// expected, for a message that goes on to say what was found. A number too small for a float to hold
    /// at full precision (a denormal) is refused: it passes "above 0" but its reciprocal is infinite, and
    /// arithmetic on it is slow on many processors.
    /// </summary>
    public static string? Problem(double value, bool asFloat) =>
        !double.IsFinite(value) ? "expected a number"
        : asFloat && !float.IsFinite((float)value) ? "expected a number that fits a float"
        : Math.Abs(value) > MaxMagnitude ? "expected a number from -1e9 to 1e9"
        : value != 0 && (asFloat ? Math.Abs(value) < SmallestNormalFloat : double.IsSubnormal(value)) ? "expected 0 or a number of at least 1e-38 in size (smaller ones are too small to compute with)"
        : null;
}
