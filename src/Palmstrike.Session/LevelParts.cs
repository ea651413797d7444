using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Palmstrike.Session;

/// <summary>What a part of a level is to the editor.</summary>
public enum LevelPartKind
{
    /// <summary>The target kind's include (with its table and plinth), or the carrier a moving target rides on.</summary>
    Target,

    /// <summary>The box the hand must swing through.</summary>
    WinArea,

    /// <summary>Where the hand starts.</summary>
    Hand,

    /// <summary>A windbreak or another template the level places for the hand to bounce off (a sliding one with its carrier).</summary>
    Obstacle,

    /// <summary>The props scattered over the sand from the level's seed.</summary>
    Scenery,

    /// <summary>The teaching levels' dotted arc.</summary>
    Guide,

    /// <summary>The sand, the backdrop and the walls every level shares.</summary>
    Stage,

    /// <summary>Any other object the level file holds.</summary>
    Other,
}

/// <summary>
/// One part of a level as the editor offers it: where its element stands in the file
/// (<paramref name="Path"/>, "template.children[3]") and the paths of the values that place it. A path is
/// null when the file does not write that value for the part (it comes from its template).
/// </summary>
/// <param name="PositionPath">The part's position, [x, y, z]: the editor moves x and y, in the hand's plane.</param>
/// <param name="SizePath">The win area's box size, [width, height, depth].</param>
/// <param name="ScalePath">An obstacle's scale (width, height, 1), or the win area marker's, which follows the box.</param>
/// <param name="RotationPath">The hand's start rotation.</param>
/// <param name="SeedPath">The scenery's seed: another seed lays other props.</param>
/// <param name="Deletable">Whether the level plays without it (an obstacle, the scenery, the guide).</param>
public sealed record LevelPart(
    LevelPartKind Kind,
    string Name,
    string Path,
    string? PositionPath,
    string? SizePath,
    string? ScalePath,
    string? RotationPath,
    string? SeedPath,
    bool Deletable);

/// <summary>Reads the parts a level file places from its template's children.</summary>
internal static class LevelParts
{
    private const string TargetFolder = "../targets/";

    public static List<LevelPart> Of(JsonElement root)
    {
        var parts = new List<LevelPart>();
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("template", out var template) || template.ValueKind != JsonValueKind.Object
            || !template.TryGetProperty("children", out var children) || children.ValueKind != JsonValueKind.Array)
        {
            return parts;
        }

        var i = 0;
        foreach (var child in children.EnumerateArray())
        {
            var at = $"template.children[{i++}]";
            if (child.ValueKind == JsonValueKind.Object)
            {
                parts.Add(PartOf(child, at));
            }
        }

        return parts;
    }

    private static LevelPart PartOf(JsonElement child, string at)
    {
        var include = Words(child, "include") ?? string.Empty;
        var id = Words(child, "id");
        var position = child.TryGetProperty("position", out var p) && p.ValueKind == JsonValueKind.Array ? at + ".position" : null;
        var scale = child.TryGetProperty("scale", out var s) && s.ValueKind == JsonValueKind.Array ? at + ".scale" : null;

        if (include.StartsWith(TargetFolder, StringComparison.Ordinal))
        {
            return new(LevelPartKind.Target, $"Target ({KindOf(include)})", at, position, null, null, null, null, false);
        }

        // A moving target rides on a carrier object (a track with a mover): the carrier's place is the target's place in the level.
        if (CarriedTarget(child) is { } carried)
        {
            return new(LevelPartKind.Target, $"Target ({KindOf(carried)}, moving)", at, position, null, null, null, null, false);
        }

        // A sliding windbreak rides on a carrier too (a lid, a bar, a gate with a slide mover): the carrier's
        // place is where its slide starts, so moving it moves the whole slide. Its size is the windbreak's own.
        if (CarriedObstacle(child) is { } obstacle)
        {
            var name = ComponentOf(child, "SlideMover") ? Readable(obstacle) + " (sliding)" : Readable(obstacle);
            return new(LevelPartKind.Obstacle, name, at, position, null, null, null, null, true);
        }

        if (id == "winArea")
        {
            return new(LevelPartKind.WinArea, "Win area", at, position, ColliderSize(child, at), MarkerScale(child, at), null, null, false);
        }

        if (include.EndsWith("hand.template.json", StringComparison.Ordinal))
        {
            var rotation = child.TryGetProperty("rotation", out var r) && r.ValueKind == JsonValueKind.Array ? at + ".rotation" : null;
            return new(LevelPartKind.Hand, "Hand", at, position, null, null, rotation, null, false);
        }

        // The stage's walls, sand and backdrop are one template every level places: moving its walls from one
        // level would move them in all thirty, so the editor shows the stage and edits none of it.
        if (include.EndsWith("stage.template.json", StringComparison.Ordinal))
        {
            return new(LevelPartKind.Stage, "Stage (shared by every level)", at, null, null, null, null, null, false);
        }

        if (include.EndsWith("swing-arc.template.json", StringComparison.Ordinal))
        {
            return new(LevelPartKind.Guide, "Swing arc", at, position, null, null, null, null, true);
        }

        if (SeedOf(child, at) is { } seed)
        {
            return new(LevelPartKind.Scenery, "Scenery", at, position, null, null, null, seed, true);
        }

        if (include.Length > 0)
        {
            return new(LevelPartKind.Obstacle, Readable(id ?? KindOf(include)), at, position, null, scale, null, null, true);
        }

        return new(LevelPartKind.Other, Readable(Words(child, "name") ?? id ?? "object"), at, position, null, scale, null, null, true);
    }

    private static string? CarriedTarget(JsonElement child)
    {
        if (!child.TryGetProperty("children", out var inner) || inner.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        return inner.EnumerateArray().Select(static c => Words(c, "include")).FirstOrDefault(static inc => inc is not null && inc.StartsWith(TargetFolder, StringComparison.Ordinal));
    }

    // The id of the windbreak a carrier (an object of the level's own, not an include) holds as its only child.
    private static string? CarriedObstacle(JsonElement child)
    {
        if (Words(child, "include") is not null || !child.TryGetProperty("children", out var inner) || inner.ValueKind != JsonValueKind.Array
            || inner.GetArrayLength() != 1)
        {
            return null;
        }

        var carried = inner[0];
        return Words(carried, "include") is { } include && include.EndsWith("bumper.template.json", StringComparison.Ordinal)
            ? Words(carried, "id") ?? KindOf(include)
            : null;
    }

    private static bool ComponentOf(JsonElement child, string type) =>
        child.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array
        && components.EnumerateArray().Any(component => Words(component, "type") == type);

    private static string? ColliderSize(JsonElement child, string at) => ComponentValue(child, at, "BoxCollider", "Size", JsonValueKind.Array);

    private static string? SeedOf(JsonElement child, string at) => ComponentValue(child, at, "SceneryScatter", "seed", JsonValueKind.Number);

    private static string? ComponentValue(JsonElement child, string at, string type, string field, JsonValueKind kind)
    {
        if (!child.TryGetProperty("components", out var components) || components.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var c = 0;
        foreach (var component in components.EnumerateArray())
        {
            if (Words(component, "type") == type && component.TryGetProperty(field, out var value) && value.ValueKind == kind)
            {
                return $"{at}.components[{c}].{field}";
            }

            c++;
        }

        return null;
    }

    // The drawn marker of the win area is its child "Marker", scaled to the box.
    private static string? MarkerScale(JsonElement child, string at)
    {
        if (!child.TryGetProperty("children", out var inner) || inner.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var c = 0;
        foreach (var marker in inner.EnumerateArray())
        {
            if (Words(marker, "name") == "Marker" && marker.TryGetProperty("scale", out var scale) && scale.ValueKind == JsonValueKind.Array)
            {
                return $"{at}.children[{c}].scale";
            }

            c++;
        }

        return null;
    }

    private static string? Words(JsonElement e, string property) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    // "../targets/fly-roaming.template.json" -> "fly-roaming"
    private static string KindOf(string include)
    {
        var name = include[(include.LastIndexOf('/') + 1)..];
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        return dot > 0 ? name[..dot] : name;
    }

    // "windbreak1" -> "Windbreak 1", "bumper" -> "Bumper"
    private static string Readable(string name)
    {
        var words = new StringBuilder(name.Length + 2);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsDigit(name[i]) && !char.IsDigit(name[i - 1]))
            {
                words.Append(' ');
            }

            words.Append(i == 0 ? char.ToUpper(name[i], CultureInfo.InvariantCulture) : name[i]);
        }

        return words.ToString();
    }
}
