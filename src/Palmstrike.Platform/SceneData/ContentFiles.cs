using System.Text;
using System.Text.Json;
using Palmstrike.Platform.Files;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// Reading content files as untrusted input: only regular files inside the content folder, under the
/// size budget, and every string checked once, so that what a file holds can never throw from deep
/// inside the loader.
/// </summary>
internal static class ContentFiles
{
    /// <summary>
    /// Where an include leads: a relative path inside <paramref name="contentRoot"/>, written as text a
    /// path can hold. Null with <paramref name="problem"/> set when it is not that.
    /// </summary>
    public static string? Resolve(string directory, string relative, string contentRoot, out string problem)
    {
        if (relative.Any(char.IsControl))
        {
            problem = "expected a relative file path, but the path holds a control character (such as NUL)";
            return null;
        }

        string target;
        try
        {
            target = Path.GetFullPath(Path.Combine(directory, relative));
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"expected a relative file path, but \"{relative}\" is not one: {exception.Message}";
            return null;
        }

        // The folder itself counts as inside: "../*.json" from a level names the files beside the main scene.
        var root = contentRoot.TrimEnd(Path.DirectorySeparatorChar);
        var isInside = target.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || target.TrimEnd(Path.DirectorySeparatorChar) == root;
        if (Path.IsPathRooted(relative) || !isInside)
        {
            problem = $"expected a file inside the content folder {contentRoot}, but \"{relative}\" leads to {target}";
            return null;
        }

        // A link on the way (to a folder as much as to a file) may lead only to another place inside.
        if (RegularFile.OutsideProblem(root, target) is { } outside)
        {
            problem = $"expected a file inside the content folder {contentRoot}, but {outside}";
            return null;
        }

        problem = string.Empty;
        return target;
    }

    /// <summary>
    /// The text of a content file, or the reason it cannot be one: a missing file, a folder, a link
    /// out of the content folder, a pipe or a device (which would hang or never end), a file over the
    /// size budget, or one the system will not let the game read.
    /// </summary>
    public static string? ReadText(string fullPath, string? contentRoot, SceneDataBudgets budgets, out string problem)
    {
        try
        {
            if (contentRoot is not null && RegularFile.OutsideProblem(contentRoot, fullPath) is { } outside)
            {
                problem = $"expected a file inside the content folder {contentRoot}, but {outside}";
                return null;
            }

            var bytes = RegularFile.ReadAll(fullPath, budgets.MaxFileBytes, followLink: true, out problem, out var tooLarge);
            if (bytes is null)
            {
                problem = tooLarge ? TooLarge(fullPath, budgets) : problem;
                return null;
            }

            return TextOf(bytes, fullPath, budgets, out problem);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"expected a readable scene-data file at {fullPath}: {exception.Message}";
            return null;
        }
    }

    /// <summary>The text of a content file's bytes, read from the disk or given in place of it; null with <paramref name="problem"/> for none.</summary>
    public static string? TextOf(byte[] bytes, string fullPath, SceneDataBudgets budgets, out string problem)
    {
        if (bytes.Length > budgets.MaxFileBytes)
        {
            problem = TooLarge(fullPath, budgets);
            return null;
        }

        if (bytes.Length == 0)
        {
            problem = $"expected a file holding scene data, but {fullPath} is empty";
            return null;
        }

        problem = string.Empty;
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>
    /// Walks a parsed file once: every key and string must be text .NET can hold (no lone surrogate
    /// escapes like "\ud800") and within the string budget.
    /// </summary>
    public static void CheckStrings(JsonElement root, string fullPath, SceneDataBudgets budgets) => Walk(root, "$", fullPath, budgets);

    private static void Walk(JsonElement e, string path, string file, SceneDataBudgets budgets)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in e.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw new SceneDataException(file, path, "expected keys of valid text, but a key holds a lone UTF-16 surrogate escape (like \"\\ud800\")");
                    }

                    if (name.Length > budgets.MaxStringLength)
                    {
                        throw new SceneDataException(file, path, $"expected keys of at most {SceneDataBudgets.Figure(budgets.MaxStringLength)} characters (the string-length budget), found one of {SceneDataBudgets.Figure(name.Length)}");
                    }

                    Walk(property.Value, JsonText.Child(path, name), file, budgets);
                }

                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    Walk(item, JsonText.Index(path, i++), file, budgets);
                }

                break;
            case JsonValueKind.String:
                string text;
                try
                {
                    text = e.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    throw new SceneDataException(file, path, "expected valid text, but the string holds a lone UTF-16 surrogate escape (like \"\\ud800\")");
                }

                if (text.Length > budgets.MaxStringLength)
                {
                    throw new SceneDataException(file, path, $"expected a string of at most {SceneDataBudgets.Figure(budgets.MaxStringLength)} characters (the string-length budget), found one of {SceneDataBudgets.Figure(text.Length)}");
                }

                break;
        }
    }

    private static string TooLarge(string fullPath, SceneDataBudgets budgets) =>
        $"expected a scene-data file of at most {SceneDataBudgets.Figure(budgets.MaxFileBytes)} bytes (the file-size budget), but {fullPath} is larger";
}
