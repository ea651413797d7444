using System.Globalization;
using System.IO.Enumeration;

namespace Palmstrike.Platform.Files;

/// <summary>
/// The one rule for every file the program reads or writes: only regular files. A path is looked at
/// before it is used and the opened handle again after (so a pipe or a device swapped in between is
/// still refused), opening never waits on a pipe, a file is written beside its place and moved over a
/// regular file or onto nothing, and permissions are set only on files the program made itself.
/// Every refusal says what the path is instead and what was expected.
/// </summary>
public static class RegularFile
{
    /// <summary>What <paramref name="path"/> names, a link at its end not followed.</summary>
    public static FileKind KindOf(string path) => NativeFiles.KindOf(path, out _) ?? FileKind.Other;

    /// <summary>How a message names a kind: "a folder", "a pipe (FIFO)".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Folder => "a folder",
        FileKind.Link => "a link",
        FileKind.Pipe => "a pipe (FIFO)",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>
    /// Opens a regular file for reading, never waiting on a pipe or a device. With <paramref name="followLink"/>
    /// false a link is refused, not followed. Null with <paramref name="problem"/> saying why.
    /// </summary>
    public static FileStream? OpenRead(string path, bool followLink, out string problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            problem = "expected a file name, but the name is empty";
            return null;
        }

        var before = NativeFiles.KindOf(path, out var statProblem);
        if (before is null)
        {
            problem = $"{path} cannot be read: {statProblem}";
            return null;
        }

        if (before == FileKind.Link && !followLink)
        {
            problem = $"expected a regular file, but {path} is a link; the game does not follow it";
            return null;
        }

        if (before is not (FileKind.Regular or FileKind.Link))
        {
            problem = Refusal(path, before.Value);
            return null;
        }

        var handle = NativeFiles.OpenReadNonBlocking(path, out var kind, out var openProblem);
        if (handle is null)
        {
            problem = kind == FileKind.Missing ? $"expected an existing file, but {path} does not exist" : $"{path} cannot be read: {openProblem}";
            return null;
        }

        if (kind != FileKind.Regular)
        {
            handle.Dispose();
            problem = Refusal(path, kind);
            return null;
        }

        try
        {
            problem = string.Empty;
            return new FileStream(handle, FileAccess.Read, 1, isAsync: false);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            handle.Dispose();
            problem = $"{path} cannot be read: {exception.Message}";
            return null;
        }
    }

    /// <summary>Why <paramref name="path"/> cannot be read as a regular file; null when it can (it is opened and closed again, without waiting).</summary>
    public static string? ReadProblem(string path)
    {
        using var stream = OpenRead(path, followLink: true, out var problem);
        return stream is null ? problem : null;
    }

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>, read no further than that even
    /// if it grows meanwhile. Null with <paramref name="problem"/> saying why (<paramref name="tooLarge"/>
    /// set when it was only the size).
    /// </summary>
    public static byte[]? ReadAll(string path, long maxBytes, bool followLink, out string problem, out bool tooLarge)
    {
        tooLarge = false;
        using var stream = OpenRead(path, followLink, out problem);
        if (stream is null)
        {
            return null;
        }

        try
        {
            var length = stream.Length;
            if (length > maxBytes)
            {
                tooLarge = true;
                problem = $"expected a file of at most {maxBytes.ToString("N0", CultureInfo.InvariantCulture)} bytes, but {path} holds {length.ToString("N0", CultureInfo.InvariantCulture)}";
                return null;
            }

            // Read straight into one array of the size the file has: a cache of a few megabytes is then
            // allocated once, not once more for each copy.
            var whole = new byte[length];
            var filled = 0;
            while (filled < whole.Length && stream.Read(whole, filled, whole.Length - filled) is var got and > 0)
            {
                filled += got;
            }

            problem = string.Empty;
            if (filled < whole.Length)
            {
                // It shrank while it was read.
                return whole[..filled];
            }

            var chunk = new byte[64 * 1024];
            var more = stream.Read(chunk, 0, chunk.Length);
            if (more == 0)
            {
                return whole;
            }

            // It grew while it was read: what follows is read on, within the budget.
            using var bytes = new MemoryStream();
            bytes.Write(whole, 0, filled);
            do
            {
                bytes.Write(chunk, 0, more);
                if (bytes.Length > maxBytes)
                {
                    tooLarge = true;
                    problem = $"expected a file of at most {maxBytes.ToString("N0", CultureInfo.InvariantCulture)} bytes, but {path} grew past that while it was read";
                    return null;
                }
            }
            while ((more = stream.Read(chunk, 0, chunk.Length)) > 0);

            return bytes.ToArray();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be read: {exception.Message}";
            return null;
        }
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot be written as a whole file; null when it can: nothing is there,
    /// or a regular file its owner may write (a link, a folder, a pipe, a device or a read-only file is
    /// left as it is).
    /// </summary>
    public static string? WriteProblem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Trim().Length == 0)
        {
            return "expected a file name, but the name is empty";
        }

        if (path.Any(char.IsControl))
        {
            return "expected a file name, but the name holds a control character";
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{path}\" is not a file name: {exception.Message}";
        }

        if (Path.EndsInDirectorySeparator(path) || Path.GetFileName(full).Length == 0)
        {
            return $"expected a file name, but {path} names a folder";
        }

        var kind = NativeFiles.KindOf(full, out var problem);
        if (kind is null)
        {
            return $"{full} cannot be written: {problem}";
        }

        if (kind == FileKind.Missing)
        {
            var folder = Path.GetDirectoryName(full);
            if (folder is { Length: > 0 } && NativeFiles.KindOf(folder, out _) is { } folderKind && folderKind is not (FileKind.Folder or FileKind.Link or FileKind.Missing))
            {
                return $"cannot write {full}: {folder} is {Describe(folderKind)}, not a folder";
            }

            return null;
        }

        if (kind != FileKind.Regular)
        {
            return $"{full} is {Describe(kind.Value)}; the game writes only over a regular file or where there is nothing";
        }

        if (!OwnerMayWrite(full))
        {
            return $"{full} is read-only; the game leaves it as it is";
        }

        return null;
    }

    /// <summary>
    /// Starts writing <paramref name="path"/> as a whole: the bytes go to a new file beside it, which
    /// <see cref="FileReplacement.Commit"/> moves over the path (a regular file or nothing). Throws
    /// <see cref="FileRuleException"/> when the path may not be written; missing folders are made.
    /// </summary>
    public static FileReplacement BeginReplace(string path) => BeginReplace(path, string.Empty);

    /// <summary>
    /// As <see cref="BeginReplace(string)"/>, the file beside ending in <paramref name="extension"/> (like
    /// ".png"), for a writer that picks its format by the name and writes by path
    /// (<see cref="FileReplacement.TemporaryPath"/>, after closing <see cref="FileReplacement.Stream"/>).
    /// </summary>
    public static FileReplacement BeginReplace(string path, string extension)
    {
        ArgumentNullException.ThrowIfNull(extension);
        if (WriteProblem(path) is { } problem)
        {
            throw new FileRuleException(problem);
        }

        var full = Path.GetFullPath(path);
        try
        {
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            // A name no one else uses, made new, so a link or a pipe placed beside the target is never written through.
            var temporary = $"{full}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid().ToString("N")[..8]}.part{extension}";
            var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            return new FileReplacement(full, temporary, stream);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FileRuleException($"cannot write {full}: {exception.Message}");
        }
    }

    /// <summary>Writes <paramref name="path"/> whole with <paramref name="write"/>; see <see cref="BeginReplace"/>.</summary>
    public static void Replace(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        using var replacement = BeginReplace(path);
        write(replacement.Stream);
        replacement.Commit();
    }

    /// <summary>
    /// Makes a new, empty regular file with <paramref name="mode"/> (on Unix), failing if anything is
    /// already there: the one way the program makes a file whose permissions it then owns.
    /// </summary>
    public static void CreateNew(string path, UnixFileMode mode)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = mode;
        }

        using var stream = new FileStream(path, options);
        if (!OperatingSystem.IsWindows())
        {
            // The create mode is cut by the umask; the file is ours, so it gets exactly what was asked.
            File.SetUnixFileMode(stream.SafeFileHandle, mode);
        }
    }

    /// <summary>True when the file's owner may write it (on Unix the owner's write bit, whoever runs the game).</summary>
    public static bool OwnerMayWrite(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return (File.GetAttributes(path) & FileAttributes.ReadOnly) == 0;
        }

        return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) != 0;
    }

    /// <summary>
    /// Why <paramref name="path"/> is not inside <paramref name="root"/> once every link on the way is
    /// followed; null when it is. A link, to a file or to a folder, may lead only to another place inside.
    /// </summary>
    public static string? OutsideProblem(string root, string path)
    {
        var realRoot = RealPath(root);
        var real = RealPath(path);
        if (realRoot is null || real is null)
        {
            return $"{path} leads through links that go round in a circle";
        }

        var prefix = realRoot.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (real.StartsWith(prefix, StringComparison.Ordinal) || real == realRoot)
        {
            return null;
        }

        return $"{path} links to {real}, which is outside";
    }

    /// <summary>The path with every link on it followed (null when the links loop); the parts that do not exist are kept as written.</summary>
    public static string? RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var links = 0;
        var root = Path.GetPathRoot(full) ?? string.Empty;
        var pending = new Stack<string>(full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse());
        var current = root;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            var next = Path.Combine(current, part);
            string? target;
            try
            {
                target = NativeFiles.KindOf(next, out _) == FileKind.Link ? new FileInfo(next).LinkTarget : null;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                target = null;
            }

            if (target is null)
            {
                current = next;
                continue;
            }

            if (++links > 40)
            {
                return null;
            }

            var resolved = Path.GetFullPath(target, current);
            var resolvedRoot = Path.GetPathRoot(resolved) ?? string.Empty;
            foreach (var piece in resolved[resolvedRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
            {
                pending.Push(piece);
            }

            current = resolvedRoot;
        }

        return current;
    }

    /// <summary>
    /// Every entry under <paramref name="root"/> whose name matches <paramref name="pattern"/> (like "*.json"),
    /// with its kind, in ordinal order of full path, and every link to a folder (kind <see cref="FileKind.Link"/>,
    /// whatever its name): a link is never descended, so a walk never leaves the folder or goes round in a circle.
    /// </summary>
    public static IReadOnlyList<(string Path, FileKind Kind)> EnumerateTree(string root, string pattern)
    {
        var found = new List<(string, FileKind)>();
        var folders = new Stack<string>();
        folders.Push(Path.GetFullPath(root));
        while (folders.Count > 0)
        {
            var folder = folders.Pop();
            IEnumerable<string> entries;
            try
            {
                entries = Directory.EnumerateFileSystemEntries(folder).ToList();
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            foreach (var entry in entries)
            {
                var kind = KindOf(entry);
                if (kind == FileKind.Folder)
                {
                    folders.Push(entry);
                }
                else if (kind == FileKind.Link && Directory.Exists(entry))
                {
                    found.Add((entry, FileKind.Link));
                }
                else if (FileSystemName.MatchesSimpleExpression(pattern, Path.GetFileName(entry)))
                {
                    found.Add((entry, kind));
                }
            }
        }

        found.Sort(static (a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return found;
    }

    internal static string Refusal(string path, FileKind kind) => kind switch
    {
        FileKind.Missing => $"expected an existing file, but {path} does not exist",
        FileKind.Folder => $"expected a file, but {path} is a folder",
        FileKind.Link => $"expected a regular file, but {path} is a link",
        _ => $"expected a regular file, but {path} is {Describe(kind)}, not a regular file; the game reads and writes regular files only",
    };
}

/// <summary>A file being written beside its place; see <see cref="RegularFile.BeginReplace"/>.</summary>
public sealed class FileReplacement : IDisposable
{
    private readonly string temporary;
    private bool done;

    internal FileReplacement(string path, string temporary, FileStream stream)
    {
        Path = path;
        this.temporary = temporary;
        Stream = stream;
    }

    /// <summary>The file that will be replaced.</summary>
    public string Path { get; }

    /// <summary>Where the new bytes go.</summary>
    public Stream Stream { get; }

    /// <summary>The new file beside, made by the program and written by nothing else.</summary>
    public string TemporaryPath => temporary;

    /// <summary>Moves the finished file over its place, if that is still a regular file or nothing; otherwise leaves both and throws.</summary>
    public void Commit()
    {
        ObjectDisposedException.ThrowIf(done, this);
        try
        {
            if (Stream.CanWrite)
            {
                Stream.Flush();
            }

            Stream.Dispose();
            if (RegularFile.WriteProblem(Path) is { } problem)
            {
                throw new FileRuleException(problem);
            }

            File.Move(temporary, Path, overwrite: true);
            done = true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Dispose();
            throw exception is FileRuleException ? exception : new FileRuleException($"cannot write {Path}: {exception.Message}");
        }
    }

    /// <summary>Without a commit, removes the file beside: a run cut short leaves nothing half written.</summary>
    public void Dispose()
    {
        if (done)
        {
            return;
        }

        done = true;
        Stream.Dispose();
        try
        {
            File.Delete(temporary);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the name says what it was.
        }
    }
}

/// <summary>A path the file rule refuses, or a write that failed; the message says which and why.</summary>
public sealed class FileRuleException(string message) : IOException(message);
