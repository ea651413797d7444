using System.Text.RegularExpressions;

namespace Palmstrike.Tests.Desktop;

/// <summary>
/// The window host stays in parts a reader can hold: each of its files is short and its Run is a list of
/// steps. A part that grows past the mark wants splitting along its own seam, not a higher mark.
/// </summary>
public sealed partial class WindowHostShapeTests
{
    private const int LongestPart = 300;
    private const int LongestRun = 40;

    private static readonly string Folder = Path.Combine(RepositoryRoot(), "src", "Palmstrike.Desktop", "Window");

    [Fact]
    public void EveryPartOfTheWindowHost_IsUnderThreeHundredLines()
    {
        var parts = Directory.GetFiles(Folder, "WindowHost*.cs");
        Assert.True(parts.Length >= 2, "the window host's files were not found in " + Folder);

        var tooLong = parts
            .Select(file => (Name: Path.GetFileName(file), Lines: File.ReadAllLines(file).Length))
            .Where(part => part.Lines >= LongestPart)
            .Select(part => $"{part.Name} ({part.Lines})")
            .ToList();

        Assert.True(tooLong.Count == 0, $"window host parts of {LongestPart} lines or more: " + string.Join(", ", tooLong));
    }

    [Fact]
    public void Run_IsUnderFortyLines()
    {
        var lines = Directory.GetFiles(Folder, "WindowHost*.cs").SelectMany(File.ReadAllLines).ToList();
        var start = lines.FindIndex(line => RunSignature().IsMatch(line));
        Assert.True(start >= 0, "WindowHost.Run was not found");

        // The method ends at the first closing brace back at the signature's own indent.
        var indent = lines[start][..^lines[start].TrimStart().Length];
        var end = lines.FindIndex(start, line => line == indent + "}");
        var length = end - start + 1;

        Assert.True(length < LongestRun, $"WindowHost.Run is {length} lines long");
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

        throw new InvalidOperationException("The tests run outside the repository; the window host's files cannot be found.");
    }

    [GeneratedRegex(@"^\s+public int Run\(")]
    private static partial Regex RunSignature();
}
