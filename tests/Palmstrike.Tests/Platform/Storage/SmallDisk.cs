using Palmstrike.Tests.Platform.Files;

namespace Palmstrike.Tests.Platform.Storage;

/// <summary>
/// A file system of its own, a few hundred kilobytes, mounted over a throw-away folder (a tmpfs; it needs
/// Linux and the right to mount), so a test can fill it up and free it again without touching any other disk.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<bool> Mountable = new(() =>
    {
        try
        {
            using var probe = new SmallDisk(64 * 1024);
            return true;
        }
        catch (Exception exception) when (exception is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    public SmallDisk(long bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new InvalidOperationException("A tmpfs needs Linux.");
        }

        Root = Directory.CreateTempSubdirectory("palmstrike-small-disk-").FullName;
        if (SystemTool.Run("mount", "-t", "tmpfs", "-o", $"size={bytes},mode=0700", "tmpfs", Root) != 0)
        {
            Directory.Delete(Root);
            throw new InvalidOperationException("This machine does not let the tests mount a tmpfs.");
        }
    }

    public static bool CanMount => Mountable.Value;

    public string Root { get; }

    /// <summary>Bytes free on the disk.</summary>
    public long Free => new DriveInfo(Root).AvailableFreeSpace;

    /// <summary>Fills every free byte with a file of its own; returns its path.</summary>
    public string Fill()
    {
        var path = Path.Combine(Root, "filler");
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
                stream.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }

        return path;
    }

    public void Dispose()
    {
        // Lazily: a file a failed test left open must not keep the disk mounted.
        SystemTool.Run("umount", "-l", Root);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A test that fills a small disk of its own: skipped, saying why, where one cannot be mounted.</summary>
internal sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.CanMount)
        {
            Skip = "Needs Linux and the right to mount a tmpfs (run as root) to fill a disk of its own.";
        }
    }
}
