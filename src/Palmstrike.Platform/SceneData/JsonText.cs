/*
 * Builds the JSON paths and message texts that loading errors are made of, and lists an object's
 * keys while refusing repeats. Child and Index extend a parent path by one step, so callers build
 * a full path as they descend.
 */
using System.Globalization;
using System.Text.Json;

namespace Palmstrike.Platform.SceneData;

/// <summary>Small helpers for walking a file: JSON paths, key lists and descriptions for messages.</summary>
internal static class JsonText
{
    /// <summary>
    /// Child("$", "size") gives $.size, while a key with a space, such as "my key", gives $['my
    /// key'].
    /// </summary>
    public static string Child(string path, string key) =>
        IsPlainKey(key) ? path + "." + key : path + "['" + key.Replace("'", "\\'", StringComparison.Ordinal) + "']";

    public static string Index(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>The keys of an object in file order; a key written twice is a fault, not a silent overwrite.</summary>
    public static List<(string Key, JsonElement Value)> Properties(JsonElement element, string path, DataFile file)
    {
        var properties = new List<(string, JsonElement)>();
        // EnumerateObject yields both copies of a repeated key, so the repeat has to be caught
        // here.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name))
            {
                throw file.Fail(Child(path, property.Name), $"the key \"{property.Name}\" is written twice; expected each key once");
            }

            properties.Add((property.Name, property.Value));
        }

        return properties;
    }

    /// <summary>
    /// Numbers are quoted as written in the file, so 1.50 is not shown as 1.5.
    /// </summary>
    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {element.GetArrayLength()}",
        JsonValueKind.String => DescribeString(element.GetString() ?? string.Empty),
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    public static string UnknownKey(string key, string owner, IEnumerable<string> known)
    {
        // A close match wins over listing; without one, up to 16 names are listed, and a longer
        // set only points to the owner.
        var names = known.ToList();
        var suggestion = NameSuggestion.Closest(key, names);
        var expected = suggestion is not null ? $"did you mean \"{suggestion}\"?"
            : names.Count == 0 ? $"{owner} has nothing to set"
            : names.Count <= 16 ? $"expected one of {string.Join(", ", names.Select(static n => "\"" + n + "\""))}"
            : $"see the fields of {owner}";
        return $"{owner} has no field \"{key}\"; {expected}";
    }

    public static string DescribeString(string text) => $"the string \"{Shorten(text)}\"";

    // Every value a load reads gets its path: a loop, not an enumerator and a delegate per key.
    private static bool IsPlainKey(string key)
    {
        foreach (var c in key)
        {
            if (!char.IsLetterOrDigit(c) && c != '_')
            {
                return false;
            }
        }

        // An empty key passes the loop untouched, so the length check sends it to the bracket
        // form.
        return key.Length > 0;
    }

    /// <summary>
    /// The result never exceeds 40 characters: 41 become the first 37 plus three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";
}
