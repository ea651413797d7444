using System.Text;
using Palmstrike.Platform.Files;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Session;

/// <summary>
/// A fingerprint of a content folder: every scene-data file's path (relative to the folder, with
/// forward slashes) and bytes, in name order. Two folders with the same files give the same hash on
/// any machine; an edit, a new file or a renamed one gives another. Only regular files inside the folder
/// are read, each up to the file budget: a pipe, a device, a link out or an oversized file counts by its
/// name and what it is, so hashing never waits or reads without end.
/// </summary>
internal static class ContentHash
{
    public static string Of(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var root = Path.GetFullPath(folder);
        var files = RegularFile.EnumerateTree(root, "*.json")
            .Select(entry => (Relative: Path.GetRelativePath(root, entry.Path).Replace('\\', '/'), Full: entry.Path, entry.Kind))
            .OrderBy(file => file.Relative, StringComparer.Ordinal)
            .ToList();
        var hash = new Sha256();
        Span<byte> length = stackalloc byte[8];
        foreach (var (relative, full, kind) in files)
        {
            var name = Encoding.UTF8.GetBytes(relative);
            var bytes = Contents(root, full, kind);
            BitConverter.TryWriteBytes(length, (long)name.Length);
            hash.Append(length);
            hash.Append(name);
            BitConverter.TryWriteBytes(length, (long)bytes.Length);
            hash.Append(length);
            hash.Append(bytes);
        }

        return Convert.ToHexStringLower(hash.Finish());
    }

    private static byte[] Contents(string root, string path, FileKind kind)
    {
        // The walk never goes through a link, so only an entry that is one can lead outside.
        if (kind == FileKind.Link && RegularFile.OutsideProblem(root, path) is not null)
        {
            return Encoding.UTF8.GetBytes("(a link out of the folder)");
        }

        // An editor may still hold the file open for writing; the read shares it.
        var bytes = RegularFile.ReadAll(path, SceneDataBudgets.Default.MaxFileBytes, followLink: true, out _, out _);
        return bytes ?? Encoding.UTF8.GetBytes("(unreadable: " + RegularFile.KindOf(path) + ")");
    }
}
