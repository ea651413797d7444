using System.Text.Json;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Tests.Platform.SceneData;

/// <summary>The game's own content: a renamed field or a misspelt id breaks the build, not the next play-test.</summary>
public sealed class ContentFilesTests
{
    [Fact]
    public void EveryContentFileThatNothingIncludes_LoadsWithoutErrors()
    {
        var content = Path.Combine(RepositoryRoot(), "content");
        var files = Directory.GetFiles(content, "*.json", SearchOption.AllDirectories).Select(Path.GetFullPath).ToList();
        var included = files.SelectMany(Includes).ToHashSet(StringComparer.Ordinal);
        var failures = new List<string>();
        foreach (var entry in files.Where(f => !included.Contains(f)))
        {
            using var engine = new Engine();
            engine.Log.Capture = true;
            engine.Log.WriteToConsole = false;
            var types = ComponentTypeRegistry.CreateDefault();
            types.RegisterAssembly(typeof(LevelSettings).Assembly);
            try
            {
                new SceneLoader(engine, types).Load(entry);
                failures.AddRange(engine.Log.Entries.Where(static e => e.Level == Palmstrike.Platform.Diagnostics.LogLevel.Error).Select(e => $"{entry}: {e.Message}"));
            }
            catch (SceneDataException exception)
            {
                failures.Add(exception.Message);
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    private static IEnumerable<string> Includes(string file)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("include", out var include))
        {
            return [];
        }

        var directory = Path.GetDirectoryName(file)!;
        return include.EnumerateArray().SelectMany(item =>
        {
            var relative = item.GetString()!;
            var folder = Path.GetFullPath(Path.Combine(directory, Path.GetDirectoryName(relative) ?? string.Empty));
            return Directory.Exists(folder) ? Directory.GetFiles(folder, Path.GetFileName(relative)).Select(Path.GetFullPath) : [];
        }).ToList();
    }

    private static string RepositoryRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Palmstrike.slnx")))
            {
                return directory.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (Palmstrike.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
