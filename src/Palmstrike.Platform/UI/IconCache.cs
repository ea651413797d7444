using System.Numerics;

namespace Palmstrike.Platform.UI;

/// <summary>
/// Rasterised icons kept in the data folder, so a start-up reads them instead of drawing them again.
/// The file carries the identity of the code that drew them: a new build of that code draws them afresh.
/// A missing, damaged or foreign file is simply drawn over; a cache that cannot be written is skipped.
/// </summary>
public static class IconCache
{
    public const string FileName = "icons.cache";

    private const int Magic = 0x43495350;
    private const int Version = 1;

    // Far above what the icons take (about 4 MB); a larger file is not ours.
    private const long MaximumBytes = 64L * 1024 * 1024;

    /// <summary>The identity of the code that rasterises the icons: the build of the assembly that holds <paramref name="drawer"/>.</summary>
    public static Guid CodeKeyOf(Type drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        return drawer.Assembly.ManifestModule.ModuleVersionId;
    }

    public static IReadOnlyList<Sprite>? TryRead(string folder, Guid key)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaximumBytes)
            {
                return null;
            }

            using var reader = new BinaryReader(File.OpenRead(path));
            if (reader.ReadInt32() != Magic || reader.ReadInt32() != Version || new Guid(reader.ReadBytes(16)) != key)
            {
                return null;
            }

            var count = reader.ReadInt32();
            if (count is < 0 or > 256)
            {
                return null;
            }

            var sprites = new Sprite[count];
            for (var i = 0; i < count; i++)
            {
                var name = reader.ReadString();
                var width = reader.ReadInt32();
                var height = reader.ReadInt32();
                var border = new Vector4(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
                if (width is <= 0 or > 4096 || height is <= 0 or > 4096)
                {
                    return null;
                }

                var pixels = reader.ReadBytes(width * height * 4);
                if (pixels.Length != width * height * 4)
                {
                    return null;
                }

                sprites[i] = new Sprite(name, width, height, pixels, border);
            }

            return sprites;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or EndOfStreamException)
        {
            return null;
        }
    }

    public static void TryWrite(string folder, Guid key, IReadOnlyList<Sprite> sprites)
    {
        var path = Path.Combine(folder, FileName);
        var temporary = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            using (var writer = new BinaryWriter(File.Create(temporary)))
            {
                writer.Write(Magic);
                writer.Write(Version);
                writer.Write(key.ToByteArray());
                writer.Write(sprites.Count);
                foreach (var sprite in sprites)
                {
                    writer.Write(sprite.Name);
                    writer.Write(sprite.Width);
                    writer.Write(sprite.Height);
                    writer.Write(sprite.Border.X);
                    writer.Write(sprite.Border.Y);
                    writer.Write(sprite.Border.Z);
                    writer.Write(sprite.Border.W);
                    writer.Write(sprite.Pixels);
                }
            }

            // Moved into place whole, so a second copy of the game never reads half a file.
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left behind in the data folder, it harms nothing.
            }
        }
    }
}
