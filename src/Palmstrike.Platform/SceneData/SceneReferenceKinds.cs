using System.Text.Json;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>Reads "@id" references to shared assets (and to what code made at start-up and named like one).</summary>
internal sealed class AssetReferenceKind : ValueKind
{
    public override bool CanRead(Type type) => typeof(SharedAsset).IsAssignableFrom(type);

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at) => ReadAsset(reader, e, type, at);

    public override string Expectation(Type type) => $"a reference like \"@id\" to a {type.Name} asset";

    /// <summary>Checks that "@id" names an asset of the field's type, declared in scene data or registered by code.</summary>
    public static AssetNode ReadAsset(ValueReader reader, JsonElement e, Type type, in ValueSite at)
    {
        // A value that is not a string becomes empty text, so a number and a string without "@"
        // fail in the same way.
        var text = e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
        if (!text.StartsWith('@'))
        {
            throw at.Expected(e, type);
        }

        var id = text[1..];
        var assetType = reader.Session.FindAssetType(id);
        if (assetType is null)
        {
            // The hint is left out when no id is close enough for a suggestion.
            var suggestion = NameSuggestion.Closest(id, reader.Session.AssetIds);
            throw at.Fail($"expected a reference to a {type.Name} asset, found \"{text}\", but no asset has the id '{id}'"
                + (suggestion is null ? string.Empty : $" (did you mean \"@{suggestion}\"?)"));
        }

        // A field declared with a base asset type accepts any asset derived from it, but not the
        // other way round.
        if (!type.IsAssignableFrom(assetType))
        {
            throw at.Fail($"expected a reference to a {type.Name} asset, found \"{text}\", which is a {assetType.Name}");
        }

        return new AssetNode(id);
    }
}

/// <summary>Reads "#id" and "#id/Child" references to scene objects and their transforms.</summary>
internal sealed class ObjectReferenceKind : ValueKind
{
    /// <summary>
    /// Compares for the exact types; other component types are handled by ComponentReferenceKind.
    /// </summary>
    public override bool CanRead(Type type) => type == typeof(SceneObject) || type == typeof(Transform);

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at)
    {
        var text = e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
        if (!text.StartsWith('#'))
        {
            throw at.Expected(e, type);
        }

        // The id of a component is accepted here too and stands for the object that owns it.
        var plan = SceneReferences.Resolve(text, at) switch
        {
            ObjectPlan objectPlan => objectPlan,
            ComponentPlan componentPlan => componentPlan.Owner,
            _ => throw new InvalidOperationException("A scope holds only object and component plans."),
        };
        // Object and transform references share one node; the flag records that the field wants
        // the transform.
        return new ObjectNode(plan, type == typeof(Transform));
    }

    public override string Expectation(Type type) => "an object reference like \"#id\" or \"#id/Child\"";
}

/// <summary>Reads "#id" references to components: a component's own id, or an object that has one of the type.</summary>
internal sealed class ComponentReferenceKind : ValueKind
{
    public override bool CanRead(Type type) => typeof(Component).IsAssignableFrom(type);

    public override ValueNode Read(ValueReader reader, JsonElement e, Type type, in ValueSite at)
    {
        var text = e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
        if (!text.StartsWith('#'))
        {
            throw at.Expected(e, type);
        }

        // The order of the cases matters: the guarded one takes components that fit, so the next
        // one sees only those of the wrong type.
        switch (SceneReferences.Resolve(text, at))
        {
            case ComponentPlan component when type.IsAssignableFrom(component.Type):
                return new ComponentNode(component);
            case ComponentPlan component:
                throw at.Fail($"expected a {type.Name} component, found \"{text}\", which is a {component.Type.Name}");
            case ObjectPlan owner:
                // The first fitting component in the object's list is taken. To reach a second one
                // of the same type, the reference must use that component's own id.
                var match = owner.Components.FirstOrDefault(c => type.IsAssignableFrom(c.Type))
                    ?? throw at.Fail($"expected a {type.Name} component on \"{text}\", which has {SceneReferences.DescribeComponents(owner)}");
                return new ComponentNode(match);
            default:
                throw new InvalidOperationException("A scope holds only object and component plans.");
        }
    }

    public override string Expectation(Type type) => $"a reference like \"#id\" to a {type.Name} component or to an object that has one";
}

/// <summary>Finds what "#id" and "#id/Child/Grandchild" name within a scope.</summary>
internal static class SceneReferences
{
    /// <summary>
    /// Returns an ObjectPlan or a ComponentPlan, which callers tell apart by pattern matching. The
    /// text must already be known to start with "#", as the first character is dropped unseen.
    /// </summary>
    public static object Resolve(string text, in ValueSite at)
    {
        // "#car/Wheel/Tyre" gives "car", "Wheel" and "Tyre": the first part is an id, the others
        // are object names.
        var parts = text[1..].Split('/');
        // Catches both "#" alone and "#/Child".
        if (parts[0].Length == 0)
        {
            throw at.Fail($"expected an id after '#', found \"{text}\"");
        }

        var scope = at.Scope;
        var found = scope.Find(parts[0]);
        if (found is null)
        {
            var suggestion = NameSuggestion.Closest(parts[0], scope.Ids);
            throw at.Fail($"expected the id of an object or component in {scope.Description}, found \"{text}\", which names nothing"
                + (suggestion is null ? string.Empty : $" (did you mean \"#{suggestion}\"?)"));
        }

        // Without a path the result may be a component; the steps below need an object, since only
        // objects have children.
        if (parts.Length == 1)
        {
            return found;
        }

        if (found is not ObjectPlan current)
        {
            throw at.Fail($"expected a path from an object id, but \"#{parts[0]}\" names a component");
        }

        // Each step looks at direct children only and matches the name exactly, case included.
        // Among children of the same name the first is taken, and a trailing slash adds an empty
        // name to look for.
        foreach (var part in parts.Skip(1))
        {
            // While the message is built, current is still the parent, because the assignment
            // happens only if a child was found.
            current = current.Children.FirstOrDefault(c => c.Name == part)
                ?? throw at.Fail($"expected '{current.Name}' to have a child named '{part}' (\"{text}\"); its children are {DescribeChildren(current)}");
        }

        return current;
    }

    public static string DescribeComponents(ObjectPlan plan) =>
        plan.Components.Count == 0 ? "no components" : string.Join(", ", plan.Components.Select(static c => c.Type.Name));

    private static string DescribeChildren(ObjectPlan plan) =>
        plan.Children.Count == 0 ? "none" : string.Join(", ", plan.Children.Select(static c => "'" + c.Name + "'"));
}
