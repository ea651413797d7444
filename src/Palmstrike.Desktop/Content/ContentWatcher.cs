using Palmstrike.Session;

namespace Palmstrike.Desktop.Content;

/// <summary>
/// Watches a content folder for edits and says when they have settled: an editor's save is often a
/// burst of writes, renames and deletes, and a reload in the middle of one would read half a file.
/// A change counts only when the folder's content differs from what was last loaded, so a file
/// saved unchanged (or only touched) reloads nothing. Between edits the frame pays one field read.
/// </summary>
internal sealed class ContentWatcher : IDisposable
{
    public static readonly TimeSpan DefaultQuietTime = TimeSpan.FromMilliseconds(300);

    private readonly FileSystemWatcher watcher;
    private readonly long quietTicks;
    private long lastEvent;
    private volatile bool dirty;

    public ContentWatcher(string folder, string loadedHash, TimeSpan? quietTime = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        LoadedHash = loadedHash;
        quietTicks = (long)(quietTime ?? DefaultQuietTime).TotalMilliseconds;
        watcher = new FileSystemWatcher(Folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        watcher.Changed += OnEvent;
        watcher.Created += OnEvent;
        watcher.Deleted += OnEvent;
        watcher.Renamed += OnEvent;

        // Too many events at once: the folder may have changed in any way, so look again.
        watcher.Error += (_, _) => MarkDirty();
        watcher.EnableRaisingEvents = true;
    }

    public string Folder { get; }

    /// <summary>The hash of the content the game last loaded (or tried to load).</summary>
    public string LoadedHash { get; set; }

    /// <summary>
    /// True once after edits that changed the content have been quiet for a moment; the new hash comes
    /// with it. False (at the cost of one read) while nothing happened.
    /// </summary>
    public bool TryTakeChange(out string hash)
    {
        hash = LoadedHash;
        if (!dirty || Environment.TickCount64 - Interlocked.Read(ref lastEvent) < quietTicks)
        {
            return false;
        }

        dirty = false;
        try
        {
            hash = ContentHash.Of(Folder);
        }
        catch (IOException)
        {
            // A file vanished while it was read: the editor is not done; look again shortly.
            MarkDirty();
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            MarkDirty();
            return false;
        }

        return hash != LoadedHash;
    }

    public void Dispose() => watcher.Dispose();

    private void OnEvent(object sender, FileSystemEventArgs e) => MarkDirty();

    private void MarkDirty()
    {
        Interlocked.Exchange(ref lastEvent, Environment.TickCount64);
        dirty = true;
    }
}
