using System.Text.Json;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Session;

/// <summary>What a piece of content does with a shared event.</summary>
public enum WiringRole
{
    /// <summary>Raises it: a component's code raises the field that names it, or a callback calls its Raise.</summary>
    RaisedBy,

    /// <summary>Listens: a "listen" entry calls a handler, or a component's code subscribes to the field.</summary>
    HeardBy,

    /// <summary>Handed to a method (a callback's or a listener's argument) that raises it when its work is done, as a fade does when the screen is covered.</summary>
    GivenTo,

    /// <summary>A component's field names it, but its code neither raises it nor subscribes to it there.</summary>
    NamedBy,
}

/// <summary>One place in the content that names a shared event: the file, the object, and the component's member.</summary>
public sealed record WiringEntry(string Event, WiringRole Role, string Member, string File, string SceneObject)
{
    public string Describe() => Role switch
    {
        WiringRole.RaisedBy => "raised by",
        WiringRole.HeardBy => "heard by ",
        WiringRole.GivenTo => "given to ",
        _ => "named by ",
    };
}

/// <summary>
/// <c>palmstrike check-content --wiring</c>: every shared event of a main scene with what raises it and what
/// listens, file by file, read from the scene-data files the main scene loads and from what each component's
/// code does with its event fields. The action flow runs through these hops, which no single file shows.
/// </summary>
public static class WiringReport
{
    private static readonly JsonDocumentOptions Json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Every place the main scene's content names a shared event, in file order.</summary>
    public static IReadOnlyList<WiringEntry> Of(string mainScene)
    {
        ArgumentNullException.ThrowIfNull(mainScene);
        using var engine = new Engine(new EngineOptions { Log = new Log { WriteToConsole = false } });
        engine.Screen.Width = GameScene.DefaultWidth;
        engine.Screen.Height = GameScene.DefaultHeight;
        var types = GameScene.GameTypes();
        var loaded = GameScene.LoadFile(engine, mainScene, ContentCheck.ContentRootOf(mainScene), [], types);
        var events = loaded.Assets.Where(static a => EventUse.IsEvent(a.Value.GetType())).Select(static a => a.Key).ToHashSet(StringComparer.Ordinal);
        var root = Path.GetDirectoryName(Path.GetFullPath(mainScene))!;
        var entries = new List<WiringEntry>();
        foreach (var file in loaded.Files)
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file), Json);
            var walk = new FileWalk(Path.GetRelativePath(root, file).Replace('\\', '/'), events, types, entries);
            walk.Visit(document.RootElement, Path.GetFileName(file));
        }

        return entries;
    }

    /// <summary>Every shared event in name order, each with its entries grouped by file; an event nothing raises or hears says so.</summary>
    public static void Write(string mainScene, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var entries = Of(mainScene);
        output.WriteLine($"Shared events of {Path.GetFullPath(mainScene)}: what raises each and what listens, file by file.");
        foreach (var group in entries.GroupBy(static e => e.Event).OrderBy(static g => g.Key, StringComparer.Ordinal))
        {
            output.WriteLine();
            output.WriteLine(group.Key);
            if (!group.Any(static e => e.Role is WiringRole.RaisedBy or WiringRole.GivenTo))
            {
                output.WriteLine("  (nothing in the content raises it)");
            }

            if (!group.Any(static e => e.Role == WiringRole.HeardBy))
            {
                output.WriteLine("  (nothing in the content listens to it)");
            }

            foreach (var file in group.GroupBy(static e => e.File))
            {
                output.WriteLine("  " + file.Key);
                foreach (var entry in file.OrderBy(static e => e.Role).ThenBy(static e => e.Member, StringComparer.Ordinal).Distinct())
                {
                    output.WriteLine($"    {entry.Describe()}  {entry.Member}  ({entry.SceneObject})");
                }
            }
        }

        output.Flush();
    }

    /// <summary>Walks one file's objects, their components' fields, callbacks and "listen" entries.</summary>
    private sealed class FileWalk(string file, HashSet<string> events, ComponentTypeRegistry types, List<WiringEntry> entries)
    {
        public void Visit(JsonElement element, string owner)
        {
            if (element.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in element.EnumerateArray())
                {
                    Visit(item, owner);
                }

                return;
            }

            if (element.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            var name = Text(element, "name") ?? Text(element, "id") ?? (Text(element, "include") is { } included ? Path.GetFileName(included) : owner);
            foreach (var property in element.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "components" when property.Value.ValueKind == JsonValueKind.Array:
                        foreach (var component in property.Value.EnumerateArray())
                        {
                            Component(component, name);
                        }

                        break;
                    case "listen" when property.Value.ValueKind == JsonValueKind.Array:
                        foreach (var listener in property.Value.EnumerateArray())
                        {
                            var handler = $"{Text(listener, "component") ?? "SceneObject"}.{Text(listener, "method")}";
                            if (Event(Text(listener, "event")) is { } heard)
                            {
                                entries.Add(new WiringEntry(heard, WiringRole.HeardBy, handler, file, name));
                            }

                            if (Event(Text(listener, "argument")) is { } given)
                            {
                                entries.Add(new WiringEntry(given, WiringRole.GivenTo, handler, file, name));
                            }
                        }

                        break;
                    case "assets" or "sameAsset" or "distinctAsset":
                        break;
                    default:
                        Visit(property.Value, name);
                        break;
                }
            }
        }

        private void Component(JsonElement component, string owner)
        {
            if (Text(component, "type") is not { } type)
            {
                return;
            }

            var use = types.TryGetComponentType(type, out var resolved, out _) ? EventUse.Of(resolved) : null;
            if (resolved is not null && IsListener(resolved) && Event(Text(component, "Event")) is { } listened
                && component.TryGetProperty("Response", out var response) && response.ValueKind == JsonValueKind.Array)
            {
                // A listener written out in full: its response's calls are the handlers, as in a "listen" entry.
                foreach (var call in response.EnumerateArray())
                {
                    entries.Add(new WiringEntry(listened, WiringRole.HeardBy, $"{Text(call, "component") ?? "SceneObject"}.{Text(call, "method")}", file, owner));
                }

                return;
            }

            foreach (var field in component.EnumerateObject())
            {
                var member = $"{type}.{field.Name}";
                foreach (var value in field.Value.ValueKind == JsonValueKind.Array ? [.. field.Value.EnumerateArray()] : new[] { field.Value })
                {
                    if (value.ValueKind == JsonValueKind.String && Event(value.GetString()) is { } named)
                    {
                        var role = use is null ? WiringRole.NamedBy
                            : use.Raised.Contains(field.Name) ? WiringRole.RaisedBy
                            : use.Heard.Contains(field.Name) ? WiringRole.HeardBy
                            : use.Given.ContainsKey(field.Name) ? WiringRole.GivenTo
                            : WiringRole.NamedBy;
                        var who = role switch
                        {
                            WiringRole.HeardBy => member + " (in code)",
                            WiringRole.GivenTo => $"{use!.Given[field.Name]} (by {member}, in code)",
                            _ => member,
                        };
                        entries.Add(new WiringEntry(named, role, who, file, owner));
                    }
                    else if (value.ValueKind == JsonValueKind.Object)
                    {
                        Callback(value, member, owner);
                    }
                }
            }
        }

        /// <summary>One entry of a callback list (a button's click, a tween's end).</summary>
        private void Callback(JsonElement callback, string member, string owner)
        {
            if (Event(Text(callback, "target")) is { } called && Text(callback, "method") == "Raise")
            {
                entries.Add(new WiringEntry(called, WiringRole.RaisedBy, member, file, owner));
            }

            if (Event(Text(callback, "argument")) is { } given)
            {
                entries.Add(new WiringEntry(given, WiringRole.GivenTo, $"{Text(callback, "component") ?? "SceneObject"}.{Text(callback, "method")} (by {member})", file, owner));
            }
        }

        private static bool IsListener(Type type)
        {
            for (var t = type; t is not null; t = t.BaseType)
            {
                if (t == typeof(Palmstrike.Platform.Shared.GameEventListener) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Palmstrike.Platform.Shared.GameEventListener<>)))
                {
                    return true;
                }
            }

            return false;
        }

        private string? Event(string? reference) =>
            reference is ['@', .. var id] && events.Contains(id) ? id : null;

        private static string? Text(JsonElement element, string key) =>
            element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
    }
}
