/*
 * Checks how a font file is picked from a list of candidates and how the chosen bold and regular
 * faces are kept in a folder and read back. Picking runs against a made-up existence check, so it
 * needs no real font. The remembering tests write into a temporary folder that is deleted after
 * each test. Two of them put something other than a regular file where the choice file or the face
 * belongs, and demand that the call still returns in time.
 */
using Palmstrike.Desktop.Ui;

namespace Palmstrike.Tests.Desktop.Ui;

public sealed class FontLocatorTests
{
    [Theory]
    [InlineData(new[] { "/fonts/a.ttc", "/fonts/b.pcf.gz", "/fonts/c.TTF" }, "/fonts/c.TTF")]
    [InlineData(new[] { "/missing.ttf", "/fonts/d.otf" }, "/fonts/d.otf")]
    [InlineData(new[] { "/fonts/a.ttc", "/missing.ttf" }, null)]
    public void Pick_TakesTheFirstLoadableFontThatExists(string[] candidates, string? expected)
    {
        // A path exists here unless it starts with /missing, so a.ttc is passed over for its type
        // and missing.ttf for its absence; c.TTF shows that the case of the extension does not
        // matter.
        Assert.Equal(expected, FontLocator.Pick(candidates, path => !path.StartsWith("/missing", StringComparison.Ordinal)));
    }
}

public sealed class FontChoiceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-fonts-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("/usr/share/fonts/a b/Sans-Bold.ttf", "/usr/share/fonts/a b/Sans.ttf")]
    [InlineData("/fonts/bold.otf", null)]
    [InlineData(null, null)]
    public void TheFacesRemembered_AreReadBackAsWritten(string? bold, string? regular)
    {
        // An older choice is written first, so a null in the second call has to replace the old
        // face: two nulls must read back as (null, null), not as old.ttf.
        FontLocator.Remember(folder, "/fonts/old.ttf", "/fonts/old-regular.ttf");
        FontLocator.Remember(folder, bold, regular);

        Assert.Equal((bold, regular), FontLocator.ReadChoice(folder));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link")]
    [InlineData("folder")]
    public async Task AChoiceFileThatIsNotARegularFile_IsNeitherReadNorWrittenThrough(string kind)
    {
        using var odd = new Palmstrike.Tests.Platform.Files.OddFiles();
        // When Make returns false the case ends here and counts as passed.
        if (!odd.Make(kind, FontLocator.ChoiceFileName))
        {
            return;
        }

        var before = odd.Snapshot();

        // A pipe read as the choice would hold the start-up for ever.
        var remembered = Task.Run(() =>
        {
            FontLocator.Remember(odd.Root, "/fonts/bold.ttf", "/fonts/regular.ttf");
            return FontLocator.ReadChoice(odd.Root);
        });
        Assert.Same(remembered, await Task.WhenAny(remembered, Task.Delay(TimeSpan.FromSeconds(20))));

        Assert.Null(await remembered);
        Assert.Equal(before, odd.Snapshot());
    }

    [Theory]
    [InlineData("file", true)]
    [InlineData("link", true)]
    [InlineData("missing", false)]
    [InlineData("pipe", false)]
    [InlineData("folder", false)]
    public async Task ARememberedFace_IsTakenOnlyWhileItIsARegularFile(string kind, bool taken)
    {
        using var odd = new Palmstrike.Tests.Platform.Files.OddFiles();
        if (kind == "file")
        {
            File.WriteAllText(odd.PathOf("face.ttf"), "a face");
        }
        else if (kind != "missing" && !odd.Make(kind, "face.ttf"))
        {
            return;
        }

        var face = odd.PathOf("face.ttf");
        FontLocator.Remember(folder, face, null);

        // The font loader would wait on a pipe for ever.
        var found = Task.Run(() => FontLocator.RememberedIn(folder, bold: true));
        // WhenAny returns whichever task ends first, so a call stuck on a pipe fails here after 20
        // seconds instead of hanging the run.
        Assert.Same(found, await Task.WhenAny(found, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Equal(taken ? face : null, await found);
    }
}
