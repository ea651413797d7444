/*
 * Runs the desktop program's content check over the content folder in the repository, which it
 * finds by climbing from the folder the tests run in.
 */
using Palmstrike.Desktop;
using Palmstrike.Session;

namespace Palmstrike.Tests.Platform.SceneData;

/// <summary>The game's own content: a renamed field or a misspelt id breaks the build, not the next play-test.</summary>
public sealed class ContentFilesTests
{
    [Fact]
    public void EveryContentFile_LoadsOnItsOwnWithoutErrors()
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();

        var exitCode = ContentCheck.Check(ContentCheck.EveryFile(Path.Combine(RepositoryRoot(), "content")), output, errors);

        // The collected error text becomes the failure message, so a failing run names what is
        // wrong.
        Assert.True(exitCode == 0, errors.ToString());
    }

    /// <summary>
    /// The solution file marks the root, so the search works at whatever depth the build output
    /// lies.
    /// </summary>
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
