/*
 * Turns JSON arrays and objects into nodes that describe a list or a record, and refuses the types
 * left over. A kind says whether it can read a type, reads an element as that type, and words what
 * it expected. Reading recurses: items, members and constructor arguments go back through the
 * ValueReader, with the site extended by index or key so that a failure names its place. Records
 * split on their constructor: ReadMembers serves types with a parameterless one, ReadConstructed
 * the rest.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.SceneData;

/// <summary>Reads lists and one-dimensional arrays, each item as a value of the element type.</summary>
internal sealed class ListKind : ValueKind
{
    /// <summary>
    /// The element type is the whole test, so Read and Expectation can rely on ElementType being
    /// non-null only for a type accepted here.
    /// </summary>
    public override bool CanRead(Type type) => ElementType(type) is not null;

    public override bool TakesCodeMadeAssets => true;

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw at.Expected(e, type);
        }

        var elementType = ElementType(type)!;
        var items = new ValueNode[e.GetArrayLength()];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            items[i] = reader.Read(item, elementType, at.Index(i));
            i++;
        }

        // The flag is what tells int[] from List<int>: for [1, 2] both give the same element type
        // and items.
        return new ListNode(elementType, type.IsArray, items);
    }

    public override string Expectation(Type type) => $"a list of {ValueReader.Expectation(ElementType(type)!)}";

    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            // int[,] has rank 2 and is turned down, while int[][] has rank 1 with int[] as its
            // element, so it reads as a list of lists.
            return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            // Only these exact definitions match; HashSet<int> or a class derived from List<int>
            // gives null.
            if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
                || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>))
            {
                return type.GetGenericArguments()[0];
            }
        }

        return null;
    }
}

/// <summary>
/// Reads plain records (a curve key, a step of a table), and the settings of components and assets:
/// their settings by name, or, for a type made only through a constructor (a curve from its keys), the
/// constructor parameters by name and then any settings.
/// </summary>
internal sealed class RecordKind : ValueKind
{
    /// <summary>
    /// Structs pass without a constructor check; a class needs a parameterless constructor of any
    /// visibility or at least one public constructor. Strings and collections drop out as
    /// IEnumerable, but enums and decimal pass, being value types that are not primitive.
    /// </summary>
    public override bool CanRead(Type type) =>
        type != typeof(object) && !type.IsAbstract && !type.IsInterface && !type.IsPrimitive && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(IEnumerable).IsAssignableFrom(type) && type != typeof(SceneObject)
        && (type.IsValueType || HasDefaultConstructor(type) || type.GetConstructors().Length > 0);

    public override bool TakesCodeMadeAssets => true;

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw at.Expected(e, type);
        }

        // A struct counts as having a default constructor, so it is read by its settings even when
        // it declares constructors with parameters.
        return HasDefaultConstructor(type) ? new RecordNode(type, ReadMembers(reader, e, type, at, reserved: null)) : ReadConstructed(reader, e, type, at);
    }

    public override string Expectation(Type type) => UnsupportedKind.FieldsOf(type);

    /// <summary>Reads the settings of a component, asset or record from an object's keys (minus the reserved ones).</summary>
    public static List<(SettingsMember Member, ValueNode Value)> ReadMembers(ValueReader reader, JsonElement e, Type type, ValueSite at, IReadOnlySet<string>? reserved)
    {
        var members = SettingsMember.For(type);
        var values = new List<(SettingsMember, ValueNode)>();
        // JsonText.Properties catches a repeat only within one object. This set spans the outer
        // keys and those inside "fields", so a member given in both places fails too.
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in JsonText.Properties(e, at.Path, at.File))
        {
            // Without a reserved set, "fields" is looked up as a member like any other key.
            if (reserved is not null && reserved.Contains(key))
            {
                // "fields" holds settings whose names clash with the reserved keys ("type", "id").
                if (key == "fields")
                {
                    var fieldsAt = at.Child(key);
                    if (value.ValueKind != JsonValueKind.Object)
                    {
                        throw fieldsAt.Fail($"expected an object of {type.Name} fields, found {JsonText.Describe(value)}");
                    }

                    foreach (var (innerKey, innerValue) in JsonText.Properties(value, fieldsAt.Path, at.File))
                    {
                        AddMember(innerKey, innerValue, fieldsAt.Child(innerKey));
                    }
                }

                continue;
            }

            AddMember(key, value, at.Child(key));
        }

        return values;

        void AddMember(string key, JsonElement value, ValueSite memberAt)
        {
            if (!members.TryGetValue(key, out var member))
            {
                throw memberAt.Fail(JsonText.UnknownKey(key, type.Name, members.Keys));
            }

            if (!set.Add(key))
            {
                throw memberAt.Fail($"the field \"{key}\" is set twice; expected it once");
            }

            // The range travels in the site because the member's type alone does not carry it.
            values.Add((member, reader.Read(value, member.Type, memberAt with { Range = member.Range })));
        }
    }

    private static bool HasDefaultConstructor(Type type) =>
        type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    private static bool Required(ParameterInfo p) => !p.HasDefaultValue && !p.IsDefined(typeof(ParamArrayAttribute));

    /// <summary>A type made only through a constructor: the constructor whose required parameters are all given, then any settings.</summary>
    private static RecordNode ReadConstructed(ValueReader reader, JsonElement e, Type type, in ValueSite at)
    {
        var keys = JsonText.Properties(e, at.Path, at.File);
        var given = keys.Select(static k => k.Key).ToHashSet(StringComparer.Ordinal);
        var constructors = type.GetConstructors();
        // A constructor qualifies when the keys cover its required parameters, and the one using
        // the most keys wins: given a and b, (a, b) beats (a). The sort is stable, so a tie goes
        // to the constructor reflection lists first.
        var constructor = constructors
            .Where(c => c.GetParameters().Where(Required).All(p => given.Contains(p.Name!)))
            .OrderByDescending(c => c.GetParameters().Count(p => given.Contains(p.Name!)))
            .FirstOrDefault();
        if (constructor is null)
        {
            // The message follows the constructor with the fewest gaps: given only a, (a, b) lacks
            // one and (c, d, e) three, so b is reported. First() finds one because CanRead
            // requires a public constructor here.
            var closest = constructors.OrderBy(c => c.GetParameters().Where(Required).Count(p => !given.Contains(p.Name!))).First();
            var missing = closest.GetParameters().First(p => Required(p) && !given.Contains(p.Name!));
            throw at.Fail($"missing the required \"{missing.Name}\"; expected {ValueReader.Expectation(missing.ParameterType)} for {type.Name}");
        }

        var parameters = constructor.GetParameters();
        var arguments = new ValueNode[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            // Required parameters are known to be given, so one with neither a key nor a default
            // can only be a params array, which becomes an empty array.
            arguments[i] = e.TryGetProperty(parameter.Name!, out var value)
                ? reader.Read(value, parameter.ParameterType, at.Child(parameter.Name!))
                : parameter.HasDefaultValue ? new ConstantNode(parameter.DefaultValue)
                : new ConstantNode(Array.CreateInstance(parameter.ParameterType.GetElementType()!, 0));
        }

        var members = SettingsMember.For(type);
        var values = new List<(SettingsMember, ValueNode)>();
        // Keys already used as constructor arguments are skipped; the others must name settings.
        foreach (var (key, value) in keys)
        {
            if (parameters.Any(p => p.Name == key))
            {
                continue;
            }

            if (!members.TryGetValue(key, out var member))
            {
                throw at.Child(key).Fail(JsonText.UnknownKey(key, type.Name, parameters.Select(static p => p.Name!).Concat(members.Keys)));
            }

            values.Add((member, reader.Read(value, member.Type, at.Child(key) with { Range = member.Range })));
        }

        return new RecordNode(type, values, constructor, arguments);
    }
}

/// <summary>What is left: a type no other kind reads (an interface, a delegate) cannot be set from scene data.</summary>
internal sealed class UnsupportedKind : ValueKind
{
    /// <summary>
    /// Accepting every type means this kind would hide any kind asked after it.
    /// </summary>
    public override bool CanRead(Type type) => true;

    public override bool TakesCodeMadeAssets => true;

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at) =>
        throw at.Fail($"a value of type {type.Name} cannot be set from scene data");

    public override string Expectation(Type type) => FieldsOf(type);

    public static string FieldsOf(Type type) => $"an object with the fields of {type.Name}";
}
