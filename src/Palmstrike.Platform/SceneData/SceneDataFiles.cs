using System.Text.Json;

namespace Palmstrike.Platform.SceneData;

/// <summary>Finds the scene-data files of a folder that stand on their own: those no other file includes.</summary>
public static class SceneDataFiles
{
    private static readonly JsonDocumentOptions ParseOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Every .json file under <paramref name="directory"/> that no other file there includes, in name
    /// order. A file that cannot be read counts as one of them, so that loading it reports the fault.
    /// </summary>
    public static IReadOnlyList<string> TopLevel(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        var files = Directory.GetFiles(directory, "*.json", SearchOption.AllDirectories).Select(Path.GetFullPath).ToList();
        files.Sort(StringComparer.Ordinal);
        var included = files.SelectMany(Includes).ToHashSet(StringComparer.Ordinal);
        return [.. files.Where(f => !included.Contains(f))];
    }

    private static List<string> Includes(string file)
    {
        var found = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file), ParseOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("include", out var include) || include.ValueKind != JsonValueKind.Array)
            {
                return found;
            }

            var directory = Path.GetDirectoryName(file)!;
            foreach (var item in include.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                {
                    continue;
                }

                var relative = item.GetString()!;
                var folder = Path.GetFullPath(Path.Combine(directory, Path.GetDirectoryName(relative) ?? string.Empty));
                if (Directory.Exists(folder))
                {
                    found.AddRange(Directory.GetFiles(folder, Path.GetFileName(relative)).Select(Path.GetFullPath));
                }
            }
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Its own load will say what is wrong with it.
        }

        return found;
    }
}
