/*
 * Covers how an edit to the content folder is noticed: ContentHash boils names and bytes down to
 * one value, and ContentWatcher reports a change only when that value differs from the one it
 * knows. Each test starts from a temporary folder with two small files, and the watcher is polled
 * through WaitForChange because its news arrives some time after the write.
 */
using Palmstrike.Desktop.Content;
using Palmstrike.Session;

namespace Palmstrike.Tests.Desktop.Content;

public sealed class ContentWatcherTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-watch-").FullName;

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for each. The exact bytes of
    /// level01.json matter, since a test below saves the same text again to stand for an unchanged
    /// file.
    /// </summary>
    public ContentWatcherTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        File.WriteAllText(Path.Combine(folder, "main.scene.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "levels", "level01.json"), "{\"assets\": []}");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ContentHash_FollowsNamesAndBytes_NotWhereTheFolderIs()
    {
        var copy = Directory.CreateTempSubdirectory("palmstrike-watch-copy-").FullName;
        try
        {
            var original = ContentHash.Of(folder);
            Directory.CreateDirectory(Path.Combine(copy, "levels"));
            File.Copy(Path.Combine(folder, "main.scene.json"), Path.Combine(copy, "main.scene.json"));
            File.Copy(Path.Combine(folder, "levels", "level01.json"), Path.Combine(copy, "levels", "level01.json"));
            Assert.Equal(original, ContentHash.Of(copy));

            // Same bytes under another name: the hash must differ.
            File.Move(Path.Combine(copy, "levels", "level01.json"), Path.Combine(copy, "levels", "level02.json"));
            Assert.NotEqual(original, ContentHash.Of(copy));

            // The name is put back first, so the added space is the only difference left; it
            // counts although the JSON still means the same.
            File.Move(Path.Combine(copy, "levels", "level02.json"), Path.Combine(copy, "levels", "level01.json"));
            File.WriteAllText(Path.Combine(copy, "levels", "level01.json"), "{\"assets\": [] }");
            Assert.NotEqual(original, ContentHash.Of(copy));
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public void AnEditIsReportedOnceItSettles_AFileSavedUnchangedIsNot()
    {
        var level = Path.Combine(folder, "levels", "level01.json");
        using var watcher = new ContentWatcher(folder, ContentHash.Of(folder), TimeSpan.FromMilliseconds(50));
        Assert.False(watcher.TryTakeChange(out _));

        // Saved with the same bytes: the watcher hears it, the content is the same, nothing to reload.
        File.WriteAllText(level, "{\"assets\": []}");
        // Moves the file's time clearly forward, so that the save shows even though its bytes do
        // not.
        File.SetLastWriteTimeUtc(level, DateTime.UtcNow.AddMinutes(1));
        // A passing run waits out the full second, as silence can only be shown by waiting.
        Assert.False(WaitForChange(watcher, TimeSpan.FromSeconds(1), out _));

        File.WriteAllText(level, "{\"assets\": [], \"objects\": []}");
        Assert.True(WaitForChange(watcher, TimeSpan.FromSeconds(10), out var hash), "the edit was never reported");
        Assert.Equal(ContentHash.Of(folder), hash);
        // Taking a change uses it up, so the same edit is not handed out twice.
        Assert.False(watcher.TryTakeChange(out _));
    }

    /// <summary>
    /// Asks every 20 ms until a change comes or patience runs out. The first try comes before the
    /// clock is looked at, so even zero patience asks once; after false, the hash is only what the
    /// last try left.
    /// </summary>
    private static bool WaitForChange(ContentWatcher watcher, TimeSpan patience, out string hash)
    {
        var end = DateTime.UtcNow + patience;
        do
        {
            if (watcher.TryTakeChange(out hash))
            {
                return true;
            }

            Thread.Sleep(20);
        }
        while (DateTime.UtcNow < end);
        return false;
    }
}
