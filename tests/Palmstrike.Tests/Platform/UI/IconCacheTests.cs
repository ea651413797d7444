/*
 * Checks that drawn icons and interface pictures are saved to a cache file, reused by the next
 * start, and drawn again when the file cannot be used. Calling Create or ReadOrDraw twice on one
 * folder stands for two starts of the program. To tell reading from drawing, the tests alter the
 * cached pixels and see whether the change comes back. Each test works in its own temporary
 * folder, except the one on odd file kinds, which uses the root of OddFiles.
 */
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Platform.UI;

public sealed class IconCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// cache; Dispose removes the folder afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-icons-").FullName;

    private string CacheFile => Path.Combine(folder, IconCache.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ASecondStart_ReadsTheIconsTheFirstOneDrew()
    {
        var drawn = GameIcons.Create(folder);
        Assert.True(File.Exists(CacheFile));

        // Mark one pixel in the file: a start that reads the cache shows it, one that draws again would not.
        var cached = IconCache.TryRead(folder, GameIcons.CacheKey)!;
        // Byte 3 is the first pixel's alpha, and XOR with 0xFF changes any value, here a clear
        // corner from 0 to 255. Writing back under the same key keeps the file acceptable.
        cached[0].Pixels[3] ^= 0xFF;
        IconCache.TryWrite(folder, GameIcons.CacheKey, cached);

        var read = GameIcons.Create(folder);

        Assert.Equal(drawn.All.Select(s => (s.Name, s.Width, s.Height, s.Border)), read.All.Select(s => (s.Name, s.Width, s.Height, s.Border)));
        Assert.Equal(drawn.All[1].Pixels, read.All[1].Pixels);
        Assert.NotEqual(drawn.All[0].Pixels[3], read.All[0].Pixels[3]);
    }

    [Fact]
    public void TheInterfacePictures_AreKeptBesideTheIcons_WithTheirScale_AndAPartialCacheIsDrawnOver()
    {
        // This cache has its own key, taken from the InterfaceArt type, and its own file name, so
        // it can share the folder with the icons.
        var key = IconCache.CodeKeyOf(typeof(InterfaceArt));
        var drawn = InterfaceArt.ReadOrDraw(folder);
        var cached = IconCache.TryRead(folder, key, InterfaceArt.CacheFileName)!;
        Assert.Equal(drawn.Select(s => (s.Name, s.Width, s.Height, s.Border, s.PixelsPerUnit)), cached.Select(s => (s.Name, s.Width, s.Height, s.Border, s.PixelsPerUnit)));

        // A marked pixel shows that the next start read the file rather than drawing again.
        cached[0].Pixels[3] ^= 0xFF;
        IconCache.TryWrite(folder, key, cached, InterfaceArt.CacheFileName);
        Assert.NotEqual(drawn[0].Pixels[3], InterfaceArt.ReadOrDraw(folder)[0].Pixels[3]);

        // One picture short (a cache of this build cut down by hand): every picture is drawn again.
        IconCache.TryWrite(folder, key, cached.Skip(1).ToList(), InterfaceArt.CacheFileName);
        Assert.Equal(drawn.Select(s => s.Pixels), InterfaceArt.ReadOrDraw(folder).Select(s => s.Pixels));
        // The full count shows that the short file was also replaced, not merely ignored.
        Assert.Equal(drawn.Count, IconCache.TryRead(folder, key, InterfaceArt.CacheFileName)!.Count);
    }

    [Theory]
    [InlineData("another build")]
    [InlineData("cut short")]
    [InlineData("not ours")]
    public void ACacheOfAnotherBuildOrADamagedOne_IsDrawnOverWithTheRightIcons(string fault)
    {
        // Without a folder no cache is involved, so these icons are the reference for the
        // comparison below.
        var drawn = GameIcons.Create();
        switch (fault)
        {
            case "another build":
                // Names and sizes are right but the pixels are all zero, so if the foreign key
                // were accepted, blank icons would come back.
                IconCache.TryWrite(folder, Guid.NewGuid(), drawn.All.Select(s => new Sprite(s.Name, s.Width, s.Height, new byte[s.Pixels.Length], s.Border)).ToList());
                break;
            case "cut short":
                IconCache.TryWrite(folder, GameIcons.CacheKey, drawn.All);
                var bytes = File.ReadAllBytes(CacheFile);
                File.WriteAllBytes(CacheFile, bytes[..(bytes.Length / 2)]);
                break;
            default:
                File.WriteAllText(CacheFile, "{ \"sprites\": [] }");
                break;
        }

        var icons = GameIcons.Create(folder);

        Assert.Equal(drawn.All.Select(s => s.Pixels), icons.All.Select(s => s.Pixels));
        // Reading under the current key succeeds again, so the bad file was overwritten with a
        // complete set.
        Assert.Equal(drawn.All.Count, IconCache.TryRead(folder, GameIcons.CacheKey)!.Count);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("link")]
    [InlineData("folder")]
    public async Task ACacheThatIsNotARegularFile_IsNeitherReadNorWrittenThrough_AndTheIconsAreDrawn(string kind)
    {
        using var odd = new Palmstrike.Tests.Platform.Files.OddFiles();
        // Where Make reports false the case ends here and passes without checking anything.
        if (!odd.Make(kind, IconCache.FileName))
        {
            return;
        }

        var before = odd.Snapshot();

        // A pipe read as a cache would hold the start-up for ever.
        var made = Task.Run(() => GameIcons.Create(odd.Root));
        // WhenAny returns whichever task finishes first, so a start-up that hangs fails after 20
        // seconds instead of blocking the test run.
        Assert.Same(made, await Task.WhenAny(made, Task.Delay(TimeSpan.FromSeconds(20))));

        Assert.Equal(GameIcons.Create().All.Select(s => s.Pixels), (await made).All.Select(s => s.Pixels));
        // An equal snapshot shows that nothing was written through the odd file or put in its
        // place.
        Assert.Equal(before, odd.Snapshot());
    }
}
