namespace Palmstrike.Platform.Files;

/// <summary>
/// A file in the data folder that keeps what the game's own code makes at every start (meshes, sounds),
/// so that the next start reads it instead of making it again. The file carries the identity of the code
/// that made it: a new build of that code makes it afresh. A missing, damaged or foreign file is simply
/// made over; one that cannot be written is skipped. Only a regular file is read or replaced.
/// </summary>
public static class BuildCache
{
    private const int Magic = 0x43425350;

    // Far above what any cache takes (a few megabytes); a larger file is not ours.
    private const long MaximumBytes = 64L * 1024 * 1024;

    /// <summary>The identity of the code in the assemblies of <paramref name="makers"/>: it changes with any new build of one of them.</summary>
    public static Guid CodeKeyOf(params Type[] makers)
    {
        ArgumentNullException.ThrowIfNull(makers);
        var key = new byte[16];
        foreach (var assembly in makers.Select(static t => t.Assembly).Distinct())
        {
            var id = assembly.ManifestModule.ModuleVersionId.ToByteArray();
            for (var i = 0; i < key.Length; i++)
            {
                key[i] ^= id[i];
            }
        }

        return new Guid(key);
    }

    /// <summary>
    /// What <paramref name="read"/> makes of the file <paramref name="fileName"/> in <paramref name="folder"/>
    /// when it was written for <paramref name="key"/>; null when it is missing, foreign or damaged (a
    /// reader that finds nonsense throws <see cref="InvalidDataException"/>).
    /// </summary>
    public static T? TryRead<T>(string folder, string fileName, Guid key, Func<BinaryReader, T> read)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(read);
        try
        {
            // Only a regular file of ours: a pipe or a device here would hang the start or never end.
            var bytes = RegularFile.ReadAll(Path.Combine(folder, fileName), MaximumBytes, followLink: false, out _, out _);
            if (bytes is null)
            {
                return null;
            }

            using var reader = new BinaryReader(new MemoryStream(bytes, writable: false));
            if (reader.ReadInt32() != Magic || new Guid(reader.ReadBytes(16)) != key)
            {
                return null;
            }

            var made = read(reader);
            return reader.BaseStream.Position == bytes.Length ? made : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or InvalidDataException or OverflowException)
        {
            // EndOfStreamException is an IOException: a file cut short is made over.
            return null;
        }
    }

    /// <summary>Writes the file for <paramref name="key"/>, moved into place whole; a file that cannot be written is skipped.</summary>
    public static void TryWrite(string folder, string fileName, Guid key, Action<BinaryWriter> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        try
        {
            // Moved into place whole, so a second copy of the game never reads half a file; over anything
            // but a regular file (a link, a pipe, a device) the cache is simply not kept.
            RegularFile.Replace(Path.Combine(folder, fileName), stream =>
            {
                using var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
                writer.Write(Magic);
                writer.Write(key.ToByteArray());
                write(writer);
            });
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Made again at the next start.
        }
    }

    /// <summary>A count read from a cache, refused when negative or above <paramref name="most"/>.</summary>
    public static int ReadCount(BinaryReader reader, int most)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var count = reader.ReadInt32();
        return count >= 0 && count <= most ? count : throw new InvalidDataException($"a count of {count} where at most {most} fit");
    }
}
