/*
 * Tests the rules RegularFile keeps when it reads, replaces and walks paths that may name
 * something other than a plain file. Each test builds its case in a temporary folder through
 * OddFiles, calls one RegularFile method, and compares a fragment of the refusal text or the
 * resulting files. Kinds that this machine cannot make end the test early without an assertion.
 * The write tests compare the folder before and after, so a refusal or a failed write must leave
 * no trace.
 */
using Palmstrike.Platform.Files;

namespace Palmstrike.Tests.Platform.Files;

public sealed class RegularFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and the
    /// same file name can be used in all of them.
    /// </summary>
    private readonly OddFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// The first value is the kind that OddFiles.Make switches on, and the second a fragment that
    /// the refusal must contain.
    /// </summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        { "pipe", "is a pipe (FIFO), not a regular file" },
        { "device", "is a device, not a regular file" },
        { "socket", "is a socket, not a regular file" },
        { "folder", "is a folder" },
        { "link", "is a link; the game does not follow it" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task Reading_RefusesWhatIsNotARegularFile_AtOnce_WithoutWaitingOnIt(string kind, string message)
    {
        // False means that this machine cannot make the kind, such as a device without root, so
        // the case passes with nothing checked.
        if (!files.Make(kind, "thing.json"))
        {
            return;
        }

        // A pipe's plain open waits for a writer for ever: the refusal must come without one.
        var read = Task.Run(() => RegularFile.ReadAll(files.PathOf("thing.json"), 1024, followLink: false, out var problem, out _) is null ? problem : "read");
        // The read runs on its own task so that one that blocks loses to the ten-second delay and
        // fails the Same check, instead of hanging the whole run.
        var finished = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10)));

        Assert.Same(read, finished);
        // A read that wrongly succeeds yields the word "read", which holds none of the expected
        // fragments and so fails here.
        Assert.Contains(message, await read, StringComparison.Ordinal);
    }

    [Fact]
    public void Reading_StopsAtTheBudget_AndASystemDeviceIsRefusedEvenThroughALink()
    {
        // 5000 bytes against a budget of 4096 give null and the too-large flag, while a budget of
        // exactly 5000 reads them all: the limit is inclusive.
        File.WriteAllBytes(files.PathOf("big.bin"), new byte[5000]);
        Assert.Null(RegularFile.ReadAll(files.PathOf("big.bin"), 4096, followLink: false, out var problem, out var tooLarge));
        Assert.True(tooLarge, problem);
        Assert.Equal(5000, RegularFile.ReadAll(files.PathOf("big.bin"), 5000, followLink: false, out _, out _)!.Length);

        if (!OperatingSystem.IsWindows())
        {
            // Following links is allowed here, so the refusal has to come from what the link leads
            // to. The false too-large flag shows that the device was refused for its kind, not
            // after filling the budget with its endless bytes.
            File.CreateSymbolicLink(files.PathOf("zero.json"), "/dev/zero");
            Assert.Null(RegularFile.ReadAll(files.PathOf("zero.json"), 4096, followLink: true, out problem, out tooLarge));
            Assert.False(tooLarge);
            Assert.Contains("is a device", problem, StringComparison.Ordinal);
        }
    }

    public static TheoryData<string, string> NotWritable => new()
    {
        { "pipe", "is a pipe (FIFO)" },
        { "device", "is a device" },
        { "socket", "is a socket" },
        { "folder", "is a folder" },
        { "link", "is a link" },
        { "read-only", "is read-only" },
    };

    [Theory]
    [MemberData(nameof(NotWritable))]
    public void Writing_OverWhatIsNotAWritableRegularFile_IsRefused_AndLeavesEverythingAsItWas(string kind, string message)
    {
        if (!files.Make(kind, "out.rec"))
        {
            return;
        }

        // Taken after Make, so the odd entry itself is part of the comparison, and a leftover
        // temporary file would show up as an extra line.
        var before = files.Snapshot();

        var refused = Assert.Throws<FileRuleException>(() => RegularFile.Replace(files.PathOf("out.rec"), stream => stream.WriteByte(1)));

        Assert.Contains(message, refused.Message, StringComparison.Ordinal);
        Assert.Equal(before, files.Snapshot());
    }

    [Fact]
    public void Writing_ReplacesARegularFileWhole_OrCreatesOne_AndAFailedWriteLeavesTheOldOneAndNoPart()
    {
        // The folder "sub" does not exist yet, so the first Replace has to create it.
        var path = files.PathOf("sub/out.rec");
        RegularFile.Replace(path, stream => stream.Write("first"u8));
        Assert.Equal("first", File.ReadAllText(path));

        // The callback fails after four bytes are written. Its own exception type must reach the
        // caller, and the old content must survive.
        Assert.Throws<InvalidOperationException>(() => RegularFile.Replace(path, stream =>
        {
            stream.Write("half"u8);
            throw new InvalidOperationException("cut short");
        }));
        Assert.Equal("first", File.ReadAllText(path));

        RegularFile.Replace(path, stream => stream.Write("second"u8));
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(["out.rec"], Directory.GetFileSystemEntries(files.PathOf("sub")).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("", "the name is empty")]
    [InlineData("   ", "the name is empty")]
    [InlineData("dir/", "names a folder")]
    [InlineData("a\u0001b", "control character")]
    public void Writing_ANameThatIsNoFileName_IsRefused(string name, string message)
    {
        // A blank name goes in as it is: joined to the root, an empty one would become the root
        // folder's path and no longer test an empty name.
        var path = name.Trim().Length == 0 ? name : files.PathOf(name);

        Assert.Contains(message, RegularFile.WriteProblem(path), StringComparison.Ordinal);
    }

    [Fact]
    public void LinksInsideAFolder_MayLeadOnlyInside()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Inside content, "out" leads to a sibling folder, "in" leads back to content/levels, and
        // "loop" leads to itself.
        files.Make("folder", "content/levels");
        files.Make("folder", "elsewhere");
        File.WriteAllText(files.PathOf("elsewhere/level.json"), "{}");
        Directory.CreateSymbolicLink(files.PathOf("content/out"), files.PathOf("elsewhere"));
        Directory.CreateSymbolicLink(files.PathOf("content/in"), files.PathOf("content/levels"));
        Directory.CreateSymbolicLink(files.PathOf("content/loop"), files.PathOf("content/loop"));
        var content = files.PathOf("content");

        Assert.Contains("links to " + files.PathOf("elsewhere/level.json"), RegularFile.OutsideProblem(content, files.PathOf("content/out/level.json")), StringComparison.Ordinal);
        // No level.json exists in content/levels, so the answer depends on where the path leads
        // and not on a file being there.
        Assert.Null(RegularFile.OutsideProblem(content, files.PathOf("content/in/level.json")));
        Assert.Contains("circle", RegularFile.OutsideProblem(content, files.PathOf("content/loop/level.json")), StringComparison.Ordinal);

        // A walk lists each link to a folder once and never goes through it (nor round the loop).
        Assert.Equal(
            [("content/in", FileKind.Link), ("content/out", FileKind.Link)],
            RegularFile.EnumerateTree(files.PathOf("."), "*.json").Where(e => e.Path.Contains("content", StringComparison.Ordinal)).Select(e => (Path.GetRelativePath(files.Root, e.Path), e.Kind)));
    }
}
