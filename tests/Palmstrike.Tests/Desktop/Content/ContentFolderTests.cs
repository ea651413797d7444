/*
 * Checks how GameScene.FindContentFolder picks between the folder named in a note beside the
 * program and the program's own "content" folder. One test builds a small program and repository
 * in a temporary folder and varies the note, the other asks about the real build output of the
 * desktop program.
 */
using Palmstrike.Session;

namespace Palmstrike.Tests.Desktop.Content;

/// <summary>Which content a program plays: the repository's when it was built there, else the copy beside it.</summary>
public sealed class ContentFolderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-content-folder-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("repository", true)]
    [InlineData("no-main-scene", false)]
    [InlineData("relative", false)]
    [InlineData("no-note", false)]
    public void TheNoteBesideTheProgram_NamesTheContent_OnlyWhenItHoldsAGame(string note, bool repositoryChosen)
    {
        // The two folders sit side by side, so the relative note leads from the program to a
        // folder that exists and holds a main scene; being relative is all that stands against it.
        var program = Path.Combine(folder, "program");
        var repository = Path.Combine(folder, "repository", "content");
        Directory.CreateDirectory(program);
        Directory.CreateDirectory(repository);
        if (note != "no-main-scene")
        {
            File.WriteAllText(Path.Combine(repository, GameScene.MainSceneFile), "{}");
        }

        var written = note switch
        {
            "relative" => Path.Combine("..", "repository", "content"),
            "no-note" => null,
            _ => repository,
        };
        if (written is not null)
        {
            // The note ends in a line break, which must not become part of the chosen path.
            File.WriteAllText(Path.Combine(program, GameScene.SourceContentFile), written + "\n");
        }

        var chosen = GameScene.FindContentFolder(program);

        // The fallback folder is never created here: its path is returned all the same.
        Assert.Equal(repositoryChosen ? repository : Path.Combine(program, "content"), chosen);
    }

    [Fact]
    public void TheBuildThatDotnetRunStarts_PlaysTheRepositorysContent()
    {
        // The tests' own output keeps its copy; the program's build output is the one `dotnet run` starts.
        var build = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var root = build;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Palmstrike.slnx")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        // The last two folder names of the tests' own output are reused, so the desktop program
        // must have been built with the same configuration and framework.
        var program = Path.Combine(root.FullName, "src", "Palmstrike.Desktop", "bin", build.Parent!.Name, build.Name);

        Assert.Equal(Path.Combine(root.FullName, "content"), GameScene.FindContentFolder(program));
    }
}
