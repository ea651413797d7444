/*
 * Fails a load whose "sameAsset" or "distinctAsset" groups disagree with the assets its planned
 * components name. Run gathers the component plans of the whole load and walks each file's groups;
 * Bindings turns a group's "Component.field" entries into one record per matching component, and
 * CheckSame or CheckDistinct throws at the first record that breaks the rule. The checks read
 * plans and value nodes, not built objects, so the plans' values must be filled in before Run is
 * called.
 */
using System.Text.Json;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// Checks the wiring groups of a load. "sameAsset": fields through which one component writes a
/// shared object and others read it; bound to different assets, the readers would never see the
/// writes. "distinctAsset": fields where each component needs an asset of its own (each level's
/// own settings); a copied level that still names another's would quietly play with its tuning.
/// Neither fault shows until someone notices the game misbehaving, so the load fails instead.
/// </summary>
internal static class WiringCheck
{
    private const string Example = "[\"SpeedSensor.currentSpeed\", \"LevelManager.currentSpeed\"]";

    public static void Run(LoadSession session, IEnumerable<DataFile> files, IEnumerable<ObjectPlan> objects)
    {
        // Taken from the whole load, so a group in one file also binds components planned from
        // another. The list is walked again for every entry, hence ToList.
        var components = objects.SelectMany(static o => o.Components).ToList();
        foreach (var file in files)
        {
            foreach (var (key, same) in new[] { ("sameAsset", true), ("distinctAsset", false) })
            {
                if (!file.Root.TryGetProperty(key, out var groups))
                {
                    continue;
                }

                var path = "$." + key;
                if (groups.ValueKind != JsonValueKind.Array)
                {
                    throw file.Fail(path, $"expected a list of groups like [{Example}], found {JsonText.Describe(groups)}");
                }

                var g = 0;
                foreach (var group in groups.EnumerateArray())
                {
                    var groupPath = JsonText.Index(path, g++);
                    // One field is enough for a distinct group, since several components may carry
                    // it and each needs its own asset.
                    var bindings = Bindings(session, file, group, groupPath, components, minimum: same ? 2 : 1);
                    if (same)
                    {
                        CheckSame(file, groupPath, bindings);
                    }
                    else
                    {
                        CheckDistinct(file, groupPath, bindings);
                    }
                }
            }
        }
    }

    private static void CheckSame(DataFile file, string groupPath, List<Binding> bindings)
    {
        Binding? first = null;
        foreach (var binding in bindings)
        {
            // Tested before the binding can become first, so first.Asset is not null in the
            // comparison below. A group that matches no component has no bindings and passes.
            if (binding.Asset is null)
            {
                throw binding.Fail($"expected {binding.Field} to name a shared asset, as the group at {file.FullPath}: {groupPath} asks, found none");
            }

            // The first binding sets the asset the rest must name: with ids a, a, b the third one
            // fails and its message points back to the first.
            first ??= binding;
            if (binding.Asset != first.Asset)
            {
                throw binding.Fail($"expected \"@{first.Asset}\", the asset named at {first.Where} (the group at {file.FullPath}: {groupPath}), found \"@{binding.Asset}\"");
            }
        }
    }

    private static void CheckDistinct(DataFile file, string groupPath, List<Binding> bindings)
    {
        var seen = new Dictionary<string, Binding>(StringComparer.Ordinal);
        // Fields that name no asset cannot share one, so they are passed over here, whereas
        // CheckSame rejects them.
        foreach (var binding in bindings.Where(static b => b.Asset is not null))
        {
            // A failed TryAdd leaves the earlier entry in place, so the message can say who named
            // the asset first.
            if (!seen.TryAdd(binding.Asset!, binding))
            {
                throw binding.Fail($"expected an asset of its own (the group at {file.FullPath}: {groupPath}), found \"@{binding.Asset}\", which {seen[binding.Asset!].Where} names already");
            }
        }
    }

    /// <summary>Every component binding of the group's fields, in the load's order.</summary>
    private static List<Binding> Bindings(LoadSession session, DataFile file, JsonElement group, string path, List<ComponentPlan> components, int minimum)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (group.ValueKind != JsonValueKind.Array || group.GetArrayLength() < minimum)
        {
            throw file.Fail(path, $"expected a group of {(minimum == 1 ? "one" : "two")} or more fields like {Example}, found {JsonText.Describe(group)}");
        }

        var bindings = new List<Binding>();
        var i = 0;
        foreach (var entry in group.EnumerateArray())
        {
            var entryPath = JsonText.Index(path, i++);
            var text = entry.ValueKind == JsonValueKind.String ? entry.GetString()! : string.Empty;
            var dot = text.LastIndexOf('.');
            // Splitting at the last dot lets the type part hold dots itself: "A.B.speed" gives
            // "A.B" and "speed". The tests refuse text with no dot (-1), with nothing before it
            // (0) or with nothing after it.
            if (dot <= 0 || dot == text.Length - 1)
            {
                throw file.Fail(entryPath, $"expected \"Component.field\", found {JsonText.Describe(entry)}");
            }

            if (!session.Types.TryGetComponentType(text[..dot], out var type, out var problem))
            {
                throw file.Fail(entryPath, problem);
            }

            var fieldName = text[(dot + 1)..];
            // Without this, a misspelt field would look unbound to BoundAsset, and CheckDistinct
            // would skip it silently.
            if (!SettingsMember.For(type).ContainsKey(fieldName))
            {
                throw file.Fail(entryPath, JsonText.UnknownKey(fieldName, type.Name, SettingsMember.For(type).Keys));
            }

            // Components of derived types match too, and an entry that matches none adds nothing.
            // Bindings follow the entries, then the plans' order, which decides which one counts
            // as first.
            foreach (var component in components.Where(c => type.IsAssignableFrom(c.Type)))
            {
                bindings.Add(new Binding(component, fieldName, text, BoundAsset(component, fieldName)));
            }
        }

        return bindings;
    }

    /// <summary>The id of the asset a field names, directly or through a reference in variable or constant mode.</summary>
    private static string? BoundAsset(ComponentPlan component, string fieldName)
    {
        // A field with no value in the plan falls out of the loop and counts as unbound.
        foreach (var (member, value) in component.Values)
        {
            if (member.Name != fieldName)
            {
                continue;
            }

            switch (value)
            {
                case AssetNode asset:
                    return asset.Id;
                case RecordNode reference:
                    // Only the member the mode selects counts: in Variable mode an asset under
                    // "Constant" is ignored. With any other mode, or none, source is null, matches
                    // no member name, and the result is null.
                    var mode = reference.Members.FirstOrDefault(static m => m.Member.Name == "Mode").Value as ConstantNode;
                    var source = mode?.Value switch
                    {
                        ReferenceMode.Variable => "Variable",
                        ReferenceMode.Constant => "Constant",
                        _ => null,
                    };
                    return reference.Members.FirstOrDefault(m => m.Member.Name == source).Value is AssetNode bound ? bound.Id : null;
                default:
                    return null;
            }
        }

        return null;
    }

    /// <summary>
    /// Field is the entry as the group spells it, and FieldName is the part after its last dot.
    /// </summary>
    private sealed record Binding(ComponentPlan Component, string FieldName, string Field, string? Asset)
    {
        public string Where => $"{Component.Owner.File.FullPath}: {Component.Path}.{FieldName}";

        /// <summary>
        /// Reports against the component's own file, where the value is set, which is why the
        /// messages spell out the group's file and path.
        /// </summary>
        public SceneDataException Fail(string problem) => Component.Owner.File.Fail(JsonText.Child(Component.Path, FieldName), problem);
    }
}
