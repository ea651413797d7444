using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// Reads one JSON value as a value of a field's declared type, checking everything a build would
/// trip over (kinds, ranges, references, methods) and producing a node that builds it later. The
/// reading itself is done by the kinds of value (<see cref="ValueKind"/>), asked in the order below;
/// this class owns that order, what null and a missing nullable mean, and the loader's entry points.
/// </summary>
internal sealed class ValueReader
{
    private static readonly ValueKind[] Kinds =
    [
        new TextKind(),
        new TruthKind(),
        new WholeNumberKind(),
        new FractionKind(),
        new EnumKind(),
        new MathValueKind(),
        new AssetReferenceKind(),
        new ObjectReferenceKind(),
        new ComponentReferenceKind(),
        new ReferenceValueKind(),
        new CallbackKind(),
        new ListKind(),
        new RecordKind(),
        new UnsupportedKind(),
    ];

    private static readonly ConcurrentDictionary<Type, ValueKind> KindOfType = new();

    public ValueReader(LoadSession session)
    {
        Session = session;
    }

    /// <summary>The load this reader serves: its assets, and the component types it may name.</summary>
    public LoadSession Session { get; }

    public ValueNode Read(JsonElement e, Type type, string path, DataFile file, LoadScope scope) => Read(e, type, new ValueSite(path, file, scope));

    public ValueNode Read(JsonElement e, Type type, in ValueSite at)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return e.ValueKind == JsonValueKind.Null ? new ConstantNode(null) : Read(e, underlying, at);
        }

        var kind = KindOf(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? throw at.Expected(e, type) : kind.ReadNull(type);
        }

        // Things made by code at start-up (clips, controllers, curves) are named like assets.
        if (kind.TakesCodeMadeAssets && !type.IsValueType && e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('@'))
        {
            return AssetReferenceKind.ReadAsset(this, e, type, at);
        }

        var node = kind.Read(this, e, type, at);
        if (at.Range is { } range)
        {
            CheckRange(node, range, at);
        }

        return node;
    }

    /// <summary>Refuses a value outside the range its setting declares; for a shared variable, its start value.</summary>
    private void CheckRange(ValueNode node, SceneRangeAttribute range, in ValueSite at)
    {
        if (node is ConstantNode { Value: { } value } && range.Problem(value, out var below) is { } problem)
        {
            throw at.File.Fail(at.Path + below, problem);
        }

        if (node is AssetNode asset && Session.FindAssetStartValue(asset.Id) is { } start && range.Problem(start.Value, out below) is { } startProblem)
        {
            throw start.Site.File.Fail(start.Site.Path + below, $"{startProblem} for the start value of '{asset.Id}', which {at.Path} in {at.File.FullPath} takes");
        }
    }

    /// <summary>Reads the settings of a component, asset or record from an object's keys (minus the reserved ones).</summary>
    public List<(SettingsMember Member, ValueNode Value)> ReadMembers(JsonElement e, Type type, string path, DataFile file, LoadScope scope, IReadOnlySet<string>? reserved) =>
        RecordKind.ReadMembers(this, e, type, new ValueSite(path, file, scope), reserved);

    /// <summary>
    /// Reads one callback: "target" (defaulting to <paramref name="defaultTarget"/>), an optional
    /// "component" type on that object, "method", and an optional fixed "argument".
    /// </summary>
    public BindingNode ReadBinding(IReadOnlyDictionary<string, JsonElement> keys, Type? payloadType, string path, DataFile file, LoadScope scope, ObjectPlan? defaultTarget) =>
        CallbackKind.ReadBinding(this, keys, payloadType, new ValueSite(path, file, scope), defaultTarget);

    /// <summary>Euler degrees [x, y, z] (applied z, x, y) or a quaternion [x, y, z, w], as a list or an object.</summary>
    public static Quaternion ReadRotation(JsonElement e, string path, DataFile file) =>
        (Quaternion)MathValueKind.Convert(e, typeof(Quaternion), new ValueSite(path, file, file.Scope));

    internal static Type? PayloadType(Type callbackListType) => CallbackKind.PayloadType(callbackListType);

    /// <summary>What a value of <paramref name="type"/> looks like in a file, for messages: "a number", "a 3-vector [x, y, z]".</summary>
    public static string Expectation(Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        return underlying is not null ? Expectation(underlying) + " or null" : KindOf(type).Expectation(type);
    }

    /// <summary>A friendly type name for messages: int, float, Vector2, GameEvent&lt;int&gt;.</summary>
    internal static string TypeName(Type type)
    {
        if (type == typeof(int))
        {
            return "int";
        }

        if (type == typeof(float))
        {
            return "float";
        }

        if (type == typeof(bool))
        {
            return "bool";
        }

        if (type == typeof(string))
        {
            return "string";
        }

        if (type == typeof(double))
        {
            return "double";
        }

        if (type == typeof(long))
        {
            return "long";
        }

        if (type.IsGenericType)
        {
            var name = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
            return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
        }

        return type.IsArray ? TypeName(type.GetElementType()!) + "[]" : type.Name;
    }

    private static ValueKind KindOf(Type type) => KindOfType.GetOrAdd(type, static t => Array.Find(Kinds, k => k.CanRead(t))!);
}
