using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Tests.Platform.SceneData;

/// <summary>The game's own content: a renamed field or a misspelt id breaks the build, not the next play-test.</summary>
public sealed class ContentFilesTests
{
    [Fact]
    public void EveryContentFileThatNothingIncludes_LoadsWithoutErrors()
    {
        var failures = new List<string>();
        foreach (var entry in SceneDataFiles.TopLevel(Path.Combine(RepositoryRoot(), "content")))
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
