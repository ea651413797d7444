using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Palmstrike.Platform.Files;

/// <summary>
/// The few system calls .NET does not offer: opening a file without blocking (a pipe's open waits for
/// a writer) and asking the type of what a path or an open handle names (.NET reports a pipe or a device
/// as an ordinary file).
/// </summary>
internal static class NativeFiles
{
    private const int FileTypeMask = 0xF000;
    private const int ErrorNoEntry = 2;
    private const int ErrorNotFolder = 20;
    private const int ErrorLoop = 40;

    // Linux: statx's layout is the same on every architecture, unlike struct stat's.
    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 0x1c;

    // The open flags the game uses have the same values on every Linux architecture.
    private const int LinuxNonBlocking = 0x800;
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacNonBlocking = 0x4;
    private const int MacCloseOnExec = 0x1000000;

    // macOS: st_mode of the 64-bit-inode struct stat sits after the 32-bit st_dev.
    private const int MacModeOffset = 4;

    private const int StatBufferBytes = 512;

    public static bool IsUnix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>The kind of <paramref name="path"/>, a link at its end not followed; null with the system's reason when it cannot be asked.</summary>
    public static FileKind? KindOf(string path, out string problem)
    {
        problem = string.Empty;
        if (!IsUnix)
        {
            return ManagedKindOf(path);
        }

        Span<byte> buffer = stackalloc byte[StatBufferBytes];
        buffer.Clear();
        int result;
        int offset;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                result = LinuxStatx(AtCurrentFolder, path, AtNoFollow, StatxType, ref MemoryMarshal.GetReference(buffer));
                offset = StatxModeOffset;
            }
            else
            {
                result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacLStat64(path, ref MemoryMarshal.GetReference(buffer)) : MacLStat(path, ref MemoryMarshal.GetReference(buffer));
                offset = MacModeOffset;
            }
        }
        catch (Exception exception) when (exception is EntryPointNotFoundException or DllNotFoundException)
        {
            return ManagedKindOf(path);
        }

        if (result != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            if (error is ErrorNoEntry or ErrorNotFolder)
            {
                return FileKind.Missing;
            }

            problem = Marshal.GetPInvokeErrorMessage(error);
            return null;
        }

        return KindOfMode(BitConverter.ToUInt16(buffer.Slice(offset, 2)));
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading without waiting on a pipe or a device, and says what it
    /// turned out to be. The handle is null when the open failed (<paramref name="problem"/> says why).
    /// </summary>
    public static SafeFileHandle? OpenReadNonBlocking(string path, out FileKind kind, out string problem)
    {
        problem = string.Empty;
        if (!IsUnix)
        {
            return ManagedOpenRead(path, out kind, out problem);
        }

        var flags = OperatingSystem.IsLinux() ? LinuxNonBlocking | LinuxCloseOnExec : MacNonBlocking | MacCloseOnExec;
        int fd;
        try
        {
            fd = Open(path, flags, 0);
        }
        catch (Exception exception) when (exception is EntryPointNotFoundException or DllNotFoundException)
        {
            return ManagedOpenRead(path, out kind, out problem);
        }

        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            kind = error is ErrorNoEntry or ErrorNotFolder ? FileKind.Missing : error == ErrorLoop ? FileKind.Link : FileKind.Other;
            problem = Marshal.GetPInvokeErrorMessage(error);
            return null;
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        kind = KindOfOpen(handle, out problem) ?? FileKind.Other;
        return handle;
    }

    /// <summary>The kind of an open handle; null with the system's reason when it cannot be asked.</summary>
    public static FileKind? KindOfOpen(SafeFileHandle handle, out string problem)
    {
        problem = string.Empty;
        if (!IsUnix)
        {
            return WindowsFileType(handle) == WindowsDiskFile ? FileKind.Regular : FileKind.Device;
        }

        Span<byte> buffer = stackalloc byte[StatBufferBytes];
        buffer.Clear();
        int result;
        int offset;
        var fd = (int)handle.DangerousGetHandle();
        if (OperatingSystem.IsLinux())
        {
            result = LinuxStatx(fd, string.Empty, AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(buffer));
            offset = StatxModeOffset;
        }
        else
        {
            result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacFStat64(fd, ref MemoryMarshal.GetReference(buffer)) : MacFStat(fd, ref MemoryMarshal.GetReference(buffer));
            offset = MacModeOffset;
        }

        if (result != 0)
        {
            problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return null;
        }

        return KindOfMode(BitConverter.ToUInt16(buffer.Slice(offset, 2)));
    }

    private static FileKind KindOfMode(int mode) => (mode & FileTypeMask) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0xA000 => FileKind.Link,
        0x1000 => FileKind.Pipe,
        0x2000 or 0x6000 => FileKind.Device,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    private static FileKind ManagedKindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return FileKind.Link;
        }

        if (Directory.Exists(path))
        {
            return FileKind.Folder;
        }

        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    private static SafeFileHandle? ManagedOpenRead(string path, out FileKind kind, out string problem)
    {
        try
        {
            var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            kind = OperatingSystem.IsWindows() && WindowsFileType(handle) != WindowsDiskFile ? FileKind.Device : FileKind.Regular;
            problem = string.Empty;
            return handle;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            kind = exception switch
            {
                FileNotFoundException or DirectoryNotFoundException => FileKind.Missing,
                UnauthorizedAccessException when Directory.Exists(path) => FileKind.Folder,
                _ => FileKind.Other,
            };
            problem = exception.Message;
            return null;
        }
    }

    private const int WindowsDiskFile = 1;

    [DllImport("kernel32", EntryPoint = "GetFileType")]
    private static extern int WindowsFileType(SafeFileHandle handle);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int LinuxStatx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);

    [DllImport("libc", EntryPoint = "lstat", SetLastError = true)]
    private static extern int MacLStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte buffer);

    [DllImport("libc", EntryPoint = "lstat$INODE64", SetLastError = true)]
    private static extern int MacLStat64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte buffer);

    [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static extern int MacFStat(int fd, ref byte buffer);

    [DllImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static extern int MacFStat64(int fd, ref byte buffer);
}
