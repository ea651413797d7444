/*
 * Checks how events link the game's components, at three levels: what a component's code does with
 * an event field, whether the main scene leaves an event without a raiser or hearer, and whether
 * the README's account of a level agrees. The last two run WiringReport.Write on the main scene
 * and use Blocks to split its text by event. Hop then reads the README's list entries, whose
 * members are looked up in the matching block, so these tests depend on the text layout of both.
 */
using System.Text.RegularExpressions;
using Palmstrike.Session;

namespace Palmstrike.Tests.Session;

public sealed partial class WiringTests
{
    /// <summary>
    /// The last row shows the third way: LevelList neither raises nor hears the field but hands it
    /// to another component's method. A field that is not handed on yields null from
    /// GetValueOrDefault, so the other rows check that too.
    /// </summary>
    [Theory]
    [InlineData(typeof(LevelManager), "OnLevelWin", true, false, null)]
    [InlineData(typeof(LevelManager), "OnLevelLose", true, false, null)]
    [InlineData(typeof(EventRaiser), "gameEvent", true, false, null)]
    [InlineData(typeof(GameManager), "LevelLoadedEvent", true, false, null)]
    [InlineData(typeof(Corvane.LevelManager.LevelManagerDebugger), "requestLevel", true, false, null)]
    [InlineData(typeof(Palmstrike.Platform.Shared.GameEventListener), "Event", false, true, null)]
    [InlineData(typeof(LevelList), "levelChosenCovered", false, false, "FadeManagerBehaviour.StartFadeIn")]
    public void ComponentCode_SaysWhichWayEachEventFieldGoes(Type component, string field, bool raises, bool hears, string? givenTo)
    {
        var use = EventUse.Of(component);

        Assert.Equal(raises, use.Raised.Contains(field));
        Assert.Equal(hears, use.Heard.Contains(field));
        Assert.Equal(givenTo, use.Given.GetValueOrDefault(field));
    }

    [Fact]
    public void EverySharedEventOfTheMainScene_IsRaisedAndHeard()
    {
        var output = new StringWriter();
        WiringReport.Write(Path.Combine(GameScene.ContentFolder, GameScene.MainSceneFile), output);

        // An event nothing raises or nothing hears is a leftover, or a link that was meant and never made.
        var loose = Blocks(output.ToString()).Where(static b => b.Value.Contains("(nothing in the content", StringComparison.Ordinal)).Select(static b => b.Key);
        // On failure the assertion lists the names of the unconnected events.
        Assert.Empty(loose);
    }

    [Fact]
    public void ReadmeChain_FromPressToNextLevel_IsWhatTheWiringReportShows()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        // A missing heading gives -1, which the range rejects with an exception, so renaming the
        // section fails the test.
        var section = readme[readme.IndexOf("## How a level runs", StringComparison.Ordinal)..];
        // The section ends at the next second-level heading, or at the end of the text if there is
        // none. Deeper headings such as ### do not end it.
        section = section[..(section.IndexOf("\n## ", 3, StringComparison.Ordinal) is > 0 and var end ? end : section.Length)];
        var hops = Hop().Matches(section);
        // Without a minimum, entries reworded so that the pattern no longer matches would leave
        // the loop empty and the test passing.
        Assert.True(hops.Count >= 8, "the README's chain lists its hops as \"- `event`: raised by `A.b`; heard by `C.d`\"");

        var output = new StringWriter();
        WiringReport.Write(Path.Combine(GameScene.ContentFolder, GameScene.MainSceneFile), output);
        var blocks = Blocks(output.ToString());
        foreach (Match hop in hops)
        {
            var name = hop.Groups["event"].Value;
            Assert.True(blocks.TryGetValue(name, out var block), $"the wiring report has no event '{name}'");
            // The report pads the role to nine characters before two spaces, hence the trailing
            // space in "given to " and "heard by " but none in "raised by".
            var raising = hop.Groups["verb"].Value == "given to" ? "given to " : "raised by";
            foreach (var (role, group) in new[] { (raising, "raisers"), ("heard by ", "hearers") })
            {
                // Captures holds every repetition of the group, where Value would give just the
                // last. An entry without hearers has no captures there, so nothing is checked for
                // that role.
                foreach (Capture member in hop.Groups[group].Captures)
                {
                    Assert.True(block.Contains($"{role}  {member.Value}", StringComparison.Ordinal), $"'{name}': the report does not show it {role.Trim()} {member.Value}:\n{block}");
                }
            }
        }
    }

    // An event's block: its name on a line of its own, then its indented entries.
    private static Dictionary<string, string> Blocks(string report)
    {
        var blocks = new Dictionary<string, string>(StringComparer.Ordinal);
        string? current = null;
        foreach (var line in report.Split('\n'))
        {
            // A line is taken as an event name when it has no space anywhere; text before the
            // first such line is dropped.
            if (line.Length > 0 && line[0] != ' ' && !line.Contains(' ', StringComparison.Ordinal))
            {
                // StringWriter ends lines with \r\n on Windows, and splitting on \n would leave
                // the \r in the key.
                current = line.TrimEnd('\r');
                blocks[current] = string.Empty;
            }
            else if (current is not null)
            {
                blocks[current] += line + "\n";
            }
        }

        return blocks;
    }

    /// <summary>
    /// Walks up from the test's output folder to the first one holding the solution file, so it
    /// works at any build depth.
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

        throw new InvalidOperationException("The repository root was not found above the test's folder.");
    }

    /// <summary>
    /// For "- `Won`: raised by `A.b`, `C.d`; heard by `E.f`" the event is Won, raisers captures A.b
    /// and C.d, and hearers captures E.f. Multiline lets ^ match at the start of each line.
    /// </summary>
    [GeneratedRegex(@"^- `(?<event>\w+)`: (?<verb>raised by|given to) (?:`(?<raisers>[\w.]+)`(?:, )?)+(?:; heard by (?:`(?<hearers>[\w.]+)`(?:, )?)+)?", RegexOptions.Multiline)]
    private static partial Regex Hop();
}
