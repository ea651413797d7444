/*
 * Compares, for each group in the files, the asset ids that planned components hold in the listed
 * fields. Run flattens the components of the given objects into one list, so a group in one file
 * also covers components planned from another. CheckGroup turns each "Component.field" entry into
 * a type and member and holds the first asset it meets against the rest, while BoundAsset digs the
 * id out of the planned nodes. It reads ComponentPlan.Values, so those must be filled before Run
 * is called. The first fault throws and ends the check.
 */
using System.Text.Json;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// Checks the "sameAsset" groups: fields through which one component writes a shared object and
/// others read it. Bound to different assets, the readers would never see the writes, and nothing
/// would fail until someone noticed the game misbehaving; so the load fails instead.
/// </summary>
internal static class SameAssetCheck
{
    public static void Run(LoadSession session, IEnumerable<DataFile> files, IEnumerable<ObjectPlan> objects)
    {
        // Made into a list once, because every entry of every group goes through it again.
        var components = objects.SelectMany(static o => o.Components).ToList();
        foreach (var file in files)
        {
            // TryGetProperty throws on anything but a JSON object, so the root must already be
            // known to be one.
            if (!file.Root.TryGetProperty("sameAsset", out var groups))
            {
                continue;
            }

            if (groups.ValueKind != JsonValueKind.Array)
            {
                throw file.Fail("$.sameAsset", $"expected a list of groups like [[\"SpeedSensor.currentSpeed\", \"LevelManager.currentSpeed\"]], found {JsonText.Describe(groups)}");
            }

            var g = 0;
            foreach (var group in groups.EnumerateArray())
            {
                CheckGroup(session, file, group, JsonText.Index("$.sameAsset", g++), components);
            }
        }
    }

    private static void CheckGroup(LoadSession session, DataFile file, JsonElement group, string path, List<ComponentPlan> components)
    {
        // A single field would have nothing to be compared with.
        if (group.ValueKind != JsonValueKind.Array || group.GetArrayLength() < 2)
        {
            throw file.Fail(path, $"expected a group of two or more fields like [\"SpeedSensor.currentSpeed\", \"LevelManager.currentSpeed\"], found {JsonText.Describe(group)}");
        }

        (string Asset, string Where)? first = null;
        var i = 0;
        foreach (var entry in group.EnumerateArray())
        {
            var entryPath = JsonText.Index(path, i++);
            // An entry that is not a string becomes empty text, has no dot, and so fails the same
            // format check as a malformed string.
            var text = entry.ValueKind == JsonValueKind.String ? entry.GetString()! : string.Empty;
            var dot = text.LastIndexOf('.');
            // The last dot splits the text, so the component name may hold dots itself:
            // "A.B.speed" gives "A.B" and "speed". A leading or trailing dot leaves one side empty
            // and is refused.
            if (dot <= 0 || dot == text.Length - 1)
            {
                throw file.Fail(entryPath, $"expected \"Component.field\", found {JsonText.Describe(entry)}");
            }

            if (!session.Types.TryGetComponentType(text[..dot], out var type, out var problem))
            {
                throw file.Fail(entryPath, problem);
            }

            var fieldName = text[(dot + 1)..];
            if (!SettingsMember.For(type).TryGetValue(fieldName, out var member))
            {
                throw file.Fail(entryPath, JsonText.UnknownKey(fieldName, type.Name, SettingsMember.For(type).Keys));
            }

            // Components of derived types count as well. Several components matching one entry are
            // compared with each other too, and an entry that matches no component passes without
            // a fault.
            foreach (var component in components.Where(c => type.IsAssignableFrom(c.Type)))
            {
                var bound = BoundAsset(component, member);
                var where = $"{component.Owner.File.FullPath}: {component.Path}.{fieldName}";
                if (bound is null)
                {
                    // The fault is reported in the file of the component, where the binding has to
                    // change; the group's place is only quoted in the message.
                    throw component.Owner.File.Fail(
                        JsonText.Child(component.Path, fieldName),
                        $"expected {text} to name a shared asset, as the group at {file.FullPath}: {path} asks, found none");
                }

                // Set once for the whole group, across its entries. If SpeedSensor.currentSpeed
                // names "speedA" and LevelManager.currentSpeed names "speedB", the first sets the
                // expectation and the second is reported.
                first ??= (bound, where);
                if (bound != first.Value.Asset)
                {
                    throw component.Owner.File.Fail(
                        JsonText.Child(component.Path, fieldName),
                        $"expected \"@{first.Value.Asset}\", the asset named at {first.Value.Where} (the group at {file.FullPath}: {path}), found \"@{bound}\"");
                }
            }
        }
    }

    /// <summary>The id of the asset a field names, directly or through a reference in variable or constant mode.</summary>
    private static string? BoundAsset(ComponentPlan component, SettingsMember member)
    {
        foreach (var (setMember, value) in component.Values)
        {
            if (setMember.Name != member.Name)
            {
                continue;
            }

            switch (value)
            {
                case AssetNode asset:
                    return asset.Id;
                case RecordNode reference:
                    // With no Mode member FirstOrDefault yields an empty pair, so mode becomes
                    // null and the field counts as unbound.
                    var mode = reference.Members.FirstOrDefault(static m => m.Member.Name == "Mode").Value as ConstantNode;
                    // Inline and instance-variable modes share no asset, so source stays null,
                    // matches no member name and the method returns null. A field set to a bare 5
                    // therefore fails its group.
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

        // The scene data did not set the field, which CheckGroup treats as a fault.
        return null;
    }
}
