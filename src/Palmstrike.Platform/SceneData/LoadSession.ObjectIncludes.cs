using System.Text.Json;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// Object includes: <c>{"include": "../hand.template.json", "position": [0, -3, 0]}</c> places the root
/// object of another file's template where it stands, with the object settings written beside the
/// include (id, name, tag, layer, active, position, rotation, scale) replacing the template's own.
/// The placed object joins the including scope, as if its text had been written there, so
/// "#hand/Model" still reaches inside it. Every rule that holds for an included file holds here:
/// a relative path to an existing file inside the content folder, checked before anything is built.
/// </summary>
internal sealed partial class LoadSession
{
    private const string IncludeKey = "include";

    private static readonly HashSet<string> IncludeSiteKeys = new(StringComparer.Ordinal) { IncludeKey, "id", "name", "tag", "layer", "active", "position", "rotation", "scale" };

    /// <summary>Files placed by object includes: their template is copied into each includer, never made a template of its own.</summary>
    private readonly HashSet<DataFile> pieces = [];

    /// <summary>The object includes being planned, outermost first, so that one leading back to itself is caught.</summary>
    private readonly List<string> includeChain = [];

    /// <summary>The folder every included file must lie in; set when the load starts.</summary>
    private string? contentRoot;

    /// <summary>Where an object include stands: the settings written beside it win over the template's.</summary>
    private sealed record IncludeSite(JsonElement Element, string Path, DataFile File);

    private bool IsPiece(DataFile file) => pieces.Contains(file);

    /// <summary>Reads every file that this file's objects include, so that their assets and includes are planned with the rest.</summary>
    private void ReadObjectIncludes(DataFile file)
    {
        if (file.Root.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in objects.EnumerateArray())
            {
                ReadObjectIncludes(item, JsonText.Index("$.objects", i++), file);
            }
        }

        if (file.Root.TryGetProperty("template", out var template))
        {
            ReadObjectIncludes(template, "$.template", file);
        }
    }

    private void ReadObjectIncludes(JsonElement e, string path, DataFile file)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        if (e.TryGetProperty(IncludeKey, out var include))
        {
            var includePath = JsonText.Child(path, IncludeKey);
            var target = ResolveObjectInclude(include, includePath, file);
            var piece = ReadFile(target, file, includePath);
            if (piece.Root.ValueKind != JsonValueKind.Object || !piece.Root.TryGetProperty("template", out _))
            {
                throw file.Fail(includePath, $"expected a template file (an object with a \"template\") to place here, but {target} has none");
            }

            pieces.Add(piece);
            return;
        }

        if (e.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var child in children.EnumerateArray())
            {
                ReadObjectIncludes(child, JsonText.Index(JsonText.Child(path, "children"), i++), file);
            }
        }
    }

    private string ResolveObjectInclude(JsonElement include, string path, DataFile file)
    {
        var relative = include.ValueKind == JsonValueKind.String ? include.GetString() : null;
        if (string.IsNullOrWhiteSpace(relative) || relative.IndexOfAny(['*', '?']) >= 0)
        {
            throw file.Fail(path, $"expected the relative path of one template file, found {JsonText.Describe(include)}");
        }

        var target = ContentFiles.Resolve(file.Directory, relative, contentRoot!, out var problem) ?? throw file.Fail(path, problem);

        if (Directory.Exists(target))
        {
            throw file.Fail(path, $"expected a file, but {target} is a folder");
        }

        return File.Exists(target) ? target : throw file.Fail(path, $"expected an existing file, but {target} does not exist");
    }

    private ObjectPlan PlanIncludedObject(JsonElement e, string path, DataFile file, LoadScope scope, ObjectPlan? parent, bool isTemplate)
    {
        foreach (var (key, _) in JsonText.Properties(e, path, file))
        {
            if (!IncludeSiteKeys.Contains(key))
            {
                var hint = key is "components" or "children" or "listen" ? $"; an included object takes its \"{key}\" from its file, edit that" : string.Empty;
                throw file.Fail(JsonText.Child(path, key), JsonText.UnknownKey(key, "an included object", IncludeSiteKeys) + hint);
            }
        }

        var includePath = JsonText.Child(path, IncludeKey);
        var target = ResolveObjectInclude(e.GetProperty(IncludeKey), includePath, file);
        if (includeChain.Contains(target, StringComparer.Ordinal))
        {
            var loop = string.Join(" -> ", includeChain.Skip(includeChain.IndexOf(target)).Append(target).Select(Path.GetFileName));
            throw file.Fail(includePath, $"expected an include that does not lead back to itself: {loop}");
        }

        var piece = files[target];
        includeChain.Add(target);
        try
        {
            return PlanObject(piece.Root.GetProperty("template"), "$.template", piece, scope, parent, isTemplate, new IncludeSite(e, path, file));
        }
        finally
        {
            includeChain.RemoveAt(includeChain.Count - 1);
        }
    }

    /// <summary>An object's settings in order: the template's own, less those the include site sets, then the site's.</summary>
    private static IEnumerable<(string Key, JsonElement Value, DataFile File, string Path)> ObjectSettings(JsonElement e, string path, DataFile file, IncludeSite? site)
    {
        foreach (var (key, value) in JsonText.Properties(e, path, file))
        {
            if (site is null || !site.Element.TryGetProperty(key, out _))
            {
                yield return (key, value, file, JsonText.Child(path, key));
            }
        }

        if (site is null)
        {
            yield break;
        }

        foreach (var (key, value) in JsonText.Properties(site.Element, site.Path, site.File))
        {
            if (key != IncludeKey)
            {
                yield return (key, value, site.File, JsonText.Child(site.Path, key));
            }
        }
    }
}
