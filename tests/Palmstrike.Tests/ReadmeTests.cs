/*
 * Compares README.md with the files on disk in both directions, using one regular expression to
 * pull the link paths out of the text. The first test goes from links to files, the second from
 * the pictures in docs/ back to links.
 */
using System.Text.RegularExpressions;

namespace Palmstrike.Tests;

/// <summary>The README's pictures and links into docs/: each points at a file, and each picture in docs/ is shown somewhere.</summary>
public sealed partial class ReadmeTests
{
    /// <summary>
    /// Found once, when the type is initialised; if the search throws, the tests fail with a
    /// TypeInitializationException that wraps the cause.
    /// </summary>
    private static readonly string Root = RepositoryRoot();

    [Fact]
    public void EveryPictureAndDocsLink_InTheReadme_PointsAtAFile()
    {
        var readme = File.ReadAllText(Path.Combine(Root, "README.md"));

        // Web addresses and links within the page are skipped, and a fragment is cut off first:
        // docs/a.md#setup is looked up as docs/a.md. A link to a folder counts as missing, since
        // File.Exists is false for it.
        var missing = Links().Matches(readme).Select(m => m.Groups["path"].Value)
            .Where(path => !path.Contains("://", StringComparison.Ordinal) && !path.StartsWith('#'))
            .Where(path => !File.Exists(Path.Combine(Root, path.Split('#')[0])))
            .ToList();

        Assert.True(missing.Count == 0, "README links to no file at: " + string.Join(", ", missing));
    }

    [Fact]
    public void EveryPictureInDocs_IsShownOrLinkedFromTheReadme()
    {
        var readme = File.ReadAllText(Path.Combine(Root, "README.md"));
        var linked = Links().Matches(readme).Select(m => m.Groups["path"].Value).ToHashSet(StringComparer.Ordinal);

        // Paths are made relative to the root with forward slashes, and compared case-sensitively,
        // so the README must write them in just that form, as in docs/shots/a.png.
        var orphans = Directory.GetFiles(Path.Combine(Root, "docs"), "*.png", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(Root, file).Replace('\\', '/'))
            .Where(path => !linked.Contains(path))
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(orphans.Count == 0, "pictures in docs/ that the README never shows: " + string.Join(", ", orphans));
    }

    // Markdown links and pictures: [text](path) and ![text](path).
    [GeneratedRegex(@"!?\[[^\]]*\]\((?<path>[^)\s]+)\)")]
    private static partial Regex Links();

    private static string RepositoryRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Palmstrike.slnx")))
            {
                return directory.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository; the README cannot be found.");
    }
}
