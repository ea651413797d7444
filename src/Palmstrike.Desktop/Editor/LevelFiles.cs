using System.Text.Json;
using Palmstrike.Platform;
using Palmstrike.Platform.Files;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;

namespace Palmstrike.Desktop.Editor;

/// <summary>Which file of the content folder holds a running level, and the editor opened on it.</summary>
internal static class LevelFiles
{
    private static readonly JsonDocumentOptions Reading = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The content file whose template has the id <paramref name="templateId"/>; null when none does.</summary>
    public static string? Find(string contentFolder, string templateId)
    {
        foreach (var (path, kind) in RegularFile.EnumerateTree(contentFolder, "*.json"))
        {
            if (kind != FileKind.Regular || RegularFile.ReadAll(path, 4 * 1024 * 1024, followLink: true, out _, out _) is not { } bytes)
            {
                continue;
            }

            try
            {
                using var document = JsonDocument.Parse(bytes, Reading);
                var root = document.RootElement;
                if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("template", out var template) && template.ValueKind == JsonValueKind.Object
                    && (template.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() : Path.GetFileNameWithoutExtension(path)) == templateId)
                {
                    return path;
                }
            }
            catch (JsonException)
            {
                // A file being edited by hand may not read for a moment; it is not the one asked for then.
            }
        }

        return null;
    }

    /// <summary>
    /// An editor on the level <paramref name="engine"/> plays, from its file in <paramref name="contentFolder"/>;
    /// null with the reason when there is no level, no file for it, or the file does not read.
    /// </summary>
    public static LevelEditor? Open(Engine engine, string contentFolder, out string problem)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Assets.Find(GameAssetIds.CurrentLevelObject)?.Value is not { IsDestroyed: false } level || level.DataId is not { } id)
        {
            problem = "no level is playing";
            return null;
        }

        if (Find(contentFolder, id) is not { } file)
        {
            problem = $"no file in {contentFolder} holds the level '{id}'";
            return null;
        }

        LevelDocument document;
        try
        {
            document = LevelDocument.Load(file);
        }
        catch (Exception exception) when (exception is IOException or JsonException or UnauthorizedAccessException)
        {
            problem = $"{file} cannot be edited: {exception.Message}";
            return null;
        }

        var number = 0;
        if (engine.Assets.Find(GameAssetIds.LevelSet) is { } levels)
        {
            for (var i = 0; i < levels.Count; i++)
            {
                if (levels[i].DataId == id)
                {
                    number = i + 1;
                    break;
                }
            }
        }

        problem = string.Empty;
        return new LevelEditor(document, contentFolder, file, number, id, TargetName(level) ?? level.Name);
    }

    private static string? TargetName(SceneObject level)
    {
        if (level.CompareTag(GameTags.Target))
        {
            return level.Name;
        }

        foreach (var child in level.Transform.Children)
        {
            if (TargetName(child.SceneObject) is { } name)
            {
                return name;
            }
        }

        return null;
    }
}
