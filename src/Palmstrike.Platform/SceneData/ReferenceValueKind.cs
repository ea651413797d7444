/*
 * Turns one JSON value into a RecordNode for a class that has Mode and InlineValue properties,
 * picking the mode from the shape of the JSON. Read tries the shapes in a fixed order: an "@"
 * string, a "#" string, an object, and last a bare value. The local functions Set and SetMode
 * collect member and node pairs in one list; ReadFullForm fills that same list through a delegate
 * and hands back only the mode. The outcome is a plan, so no live object is touched here.
 */
using System.Text.Json;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// Reads a float, int or scene-object reference: a bare value (inline mode), "@id" (a variable or
/// constant), "#id" (an instance variable, or the object itself for a scene-object reference), or the
/// full form {"mode": …, "value"/"constant"/"variable"/"instanceVariable": …}.
/// </summary>
internal sealed class ReferenceValueKind : ValueKind
{
    /// <summary>
    /// Maps the JSON key to the member name. ReadFullForm also searches it backwards, so apart from
    /// "InlineValue" the member names must equal the names of the ReferenceMode values.
    /// </summary>
    private static readonly Dictionary<string, string> MemberOfKey = new(StringComparer.Ordinal)
    {
        ["value"] = "InlineValue",
        ["constant"] = "Constant",
        ["variable"] = "Variable",
        ["instanceVariable"] = "InstanceVariable",
    };

    /// <summary>
    /// Types are recognised by shape rather than by a base class, so a new reference class is read
    /// without registering it here. Structs are turned away by IsClass.
    /// </summary>
    public override bool CanRead(Type type) =>
        type.IsClass && type.GetProperty("Mode")?.PropertyType == typeof(ReferenceMode) && type.GetProperty("InlineValue") is not null;

    /// <summary>An empty reference keeps the component's reads safe; a null one would throw.</summary>
    public override ValueNode ReadNull(Type type) => new RecordNode(type, []);

    public override string Expectation(Type type)
    {
        // InlineValue is certain to exist once CanRead has accepted the type, but Variable is not,
        // hence the fallback word.
        var inline = type.GetProperty("InlineValue")!.PropertyType;
        var variable = type.GetProperty("Variable")?.PropertyType.Name ?? "variable";
        return $"{ValueReader.Expectation(inline)}, a reference like \"@id\" to a {variable}, or an object like {{\"mode\": \"Variable\", \"variable\": \"@id\"}}";
    }

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at)
    {
        var members = SettingsMember.For(type);
        var inline = members["InlineValue"];
        var values = new List<(SettingsMember, ValueNode)>();

        // The member's declared type decides how the nested value is read and checked. The name
        // must be a key of members, or the indexer throws.
        void Set(string name, JsonElement value, in ValueSite valueAt) => values.Add((members[name], reader.Read(value, members[name].Type, valueAt)));

        void SetMode(ReferenceMode mode) => values.Add((members["Mode"], new ConstantNode(mode)));

        // This test comes first, so a string starting with "@" is taken as an asset reference even
        // when the inline type could read text.
        if (e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('@'))
        {
            var id = e.GetString()![1..];
            var assetType = reader.Session.FindAssetType(id);
            // The type of the named asset picks the mode: an asset that fits the Variable member
            // gives Variable mode, otherwise one that fits Constant gives Constant mode. An
            // unknown id has a null type and fits neither.
            if (members.TryGetValue("Variable", out var variable) && assetType is not null && variable.Type.IsAssignableFrom(assetType))
            {
                SetMode(ReferenceMode.Variable);
                Set("Variable", e, at);
            }
            else if (members.TryGetValue("Constant", out var constant) && assetType is not null && constant.Type.IsAssignableFrom(assetType))
            {
                SetMode(ReferenceMode.Constant);
                Set("Constant", e, at);
            }
            else
            {
                var kinds = members.ContainsKey("Constant") ? $"{members["Variable"].Type.Name} or {members["Constant"].Type.Name}" : members["Variable"].Type.Name;
                throw at.Fail(assetType is null
                    ? $"expected a reference to a {kinds} asset, found \"{e.GetString()}\", but no asset has the id '{id}'"
                    : $"expected a reference to a {kinds} asset, found \"{e.GetString()}\", which is a {assetType.Name}");
            }
        }
        else if (e.ValueKind == JsonValueKind.String && e.GetString()!.StartsWith('#') && inline.Type != typeof(SceneObject))
        {
            // When the inline type is SceneObject, "#id" names the object itself and is left to
            // the bare-value branch below.
            SetMode(ReferenceMode.InstanceVariable);
            Set("InstanceVariable", e, at);
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            // Mode is added after the other members here, because it is known only when every key
            // has been read.
            SetMode(ReadFullForm(e, type, members, at, Set));
        }
        else
        {
            try
            {
                values.Add((inline, reader.Read(e, inline.Type, at)));
            }
            catch (SceneDataException)
            {
                throw at.Expected(e, type);
            }

            SetMode(ReferenceMode.Value);
        }

        return new RecordNode(type, values);
    }

    /// <summary>
    /// Action cannot carry an "in" parameter, so passing the local function Set needs a delegate of
    /// its own.
    /// </summary>
    private delegate void MemberSetter(string name, JsonElement value, in ValueSite at);

    /// <summary>{"mode": …, and the one key the mode reads}; the mode may be left out when only one such key is given.</summary>
    private static ReferenceMode ReadFullForm(JsonElement e, Type type, IReadOnlyDictionary<string, SettingsMember> members, in ValueSite at, MemberSetter set)
    {
        var keys = JsonText.Properties(e, at.Path, at.File);
        ReferenceMode? mode = null;
        foreach (var (key, value) in keys)
        {
            var keyAt = at.Child(key);
            if (key == "mode")
            {
                mode = (ReferenceMode)EnumKind.ReadEnum(value, typeof(ReferenceMode), keyAt);
            }
            else if (MemberOfKey.TryGetValue(key, out var member) && members.ContainsKey(member))
            {
                set(member, value, keyAt);
            }
            else
            {
                // A key whose member this type lacks also ends here, and the message offers only
                // the keys the type does have.
                throw keyAt.Fail(JsonText.UnknownKey(key, type.Name, ["mode", .. MemberOfKey.Where(n => members.ContainsKey(n.Value)).Select(static n => n.Key)]));
            }
        }

        var present = keys.Select(static k => k.Key).Where(MemberOfKey.ContainsKey).ToList();
        if (mode is null)
        {
            if (present.Count != 1)
            {
                throw at.Fail("missing the required \"mode\"; expected one of \"Value\", \"Constant\", \"Variable\", \"InstanceVariable\"");
            }

            // The last arm can only be "instanceVariable", since present holds nothing but keys of
            // MemberOfKey.
            mode = present[0] switch
            {
                "value" => ReferenceMode.Value,
                "constant" => ReferenceMode.Constant,
                "variable" => ReferenceMode.Variable,
                _ => ReferenceMode.InstanceVariable,
            };
        }

        // Goes from mode to JSON key: Constant finds the member "Constant" and so the key
        // "constant". Value is the exception, as its member is called InlineValue.
        var needed = MemberOfKey.First(n => n.Value == (mode == ReferenceMode.Value ? "InlineValue" : mode.ToString())).Key;
        // Checked before the missing key; otherwise the message would ask for a key that this type
        // rejects as unknown.
        if (!members.ContainsKey(MemberOfKey[needed]))
        {
            throw at.Child("mode").Fail($"expected a mode {type.Name} has; it has no {mode} mode");
        }

        // Only the key the mode reads is demanded. Other known keys may stand beside it and are
        // stored too: mode "Value" with "value" and "variable" sets both members.
        if (!present.Contains(needed))
        {
            throw at.Fail($"missing the required \"{needed}\" for the mode {mode}");
        }

        return mode.Value;
    }
}
