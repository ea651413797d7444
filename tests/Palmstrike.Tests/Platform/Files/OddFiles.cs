using System.Net.Sockets;

namespace Palmstrike.Tests.Platform.Files;

/// <summary>
/// A throw-away folder and the things a path can name besides a regular file: a pipe, a device node
/// (made only where the tests may make one), a socket, a folder, a link, a read-only file.
/// </summary>
internal sealed class OddFiles : IDisposable
{
    private readonly List<Socket> sockets = [];

    public OddFiles()
    {
        Root = Directory.CreateTempSubdirectory("palmstrike-files-").FullName;
    }

    public string Root { get; }

    /// <summary>A device node can be made here (as root on Linux); without one the device cases are skipped.</summary>
    public static bool CanMakeDevices => OperatingSystem.IsLinux() && Environment.UserName == "root";

    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>Makes <paramref name="kind"/> at <paramref name="name"/>; false when this machine cannot make it.</summary>
    public bool Make(string kind, string name)
    {
        var path = PathOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "pipe":
                return SystemTool.MakePipe(path);
            case "device":
                // The null device's numbers: reading gives nothing, writing swallows it, so a fault costs nothing.
                return CanMakeDevices && SystemTool.Run("mknod", path, "c", "1", "3") == 0;
            case "socket":
                if (OperatingSystem.IsWindows())
                {
                    return false;
                }

                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                sockets.Add(socket);
                return true;
            case "folder":
                Directory.CreateDirectory(path);
                return true;
            case "link":
                File.WriteAllText(PathOf("link-target.txt"), "the link's target");
                File.CreateSymbolicLink(path, PathOf("link-target.txt"));
                return true;
            case "read-only":
                File.WriteAllText(path, "kept as it is");
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(path, UnixFileMode.UserRead);
                }
                else
                {
                    File.SetAttributes(path, FileAttributes.ReadOnly);
                }

                return true;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>What is at a path, for before-and-after comparisons: its type, its permissions, a regular file's bytes, a link's target.</summary>
    public static string Describe(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
        {
            return $"link to {target}";
        }

        if (Directory.Exists(path))
        {
            return "folder " + (OperatingSystem.IsWindows() ? string.Empty : File.GetUnixFileMode(path).ToString());
        }

        if (!info.Exists)
        {
            return "nothing";
        }

        var mode = OperatingSystem.IsWindows() ? info.Attributes.ToString() : File.GetUnixFileMode(path).ToString();
        var type = Palmstrike.Platform.Files.RegularFile.KindOf(path);
        return type == Palmstrike.Platform.Files.FileKind.Regular ? $"file {mode} {Convert.ToHexString(File.ReadAllBytes(path))}" : $"{type} {mode}";
    }

    /// <summary>Every name in the folder and what each is, so a test sees anything left behind or changed.</summary>
    public string Snapshot() => string.Join(
        "\n",
        Directory.EnumerateFileSystemEntries(Root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
            .Order(StringComparer.Ordinal)
            .Select(p => Path.GetRelativePath(Root, p) + ": " + Describe(p)));

    public void Dispose()
    {
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }

        Directory.Delete(Root, recursive: true);
    }
}
