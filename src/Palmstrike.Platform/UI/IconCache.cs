using System.Numerics;
using Palmstrike.Platform.Files;

namespace Palmstrike.Platform.UI;

/// <summary>
/// Rasterised icons (and other pictures drawn by code) kept in the data folder, so a start-up reads them
/// instead of drawing them again.
/// The file carries the identity of the code that drew them: a new build of that code draws them afresh.
/// A missing, damaged or foreign file is simply drawn over; a cache that cannot be written is skipped.
/// </summary>
public static class IconCache
{
    public const string FileName = "icons.cache";

    private const int Magic = 0x43495350;

    // 2: each sprite keeps its pixels per unit.
    private const int Version = 2;

    // Far above what the icons take (about 4 MB); a larger file is not ours.
    private const long MaximumBytes = 64L * 1024 * 1024;

    /// <summary>The identity of the code that rasterises the icons: the build of the assembly that holds <paramref name="drawer"/>.</summary>
    public static Guid CodeKeyOf(Type drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        return drawer.Assembly.ManifestModule.ModuleVersionId;
    }

    public static IReadOnlyList<Sprite>? TryRead(string folder, Guid key, string fileName = FileName)
    {
        var path = Path.Combine(folder, fileName);
        try
        {
            // Only a regular file of ours: a pipe or a device here would hang the start or never end.
            var bytes = RegularFile.ReadAll(path, MaximumBytes, followLink: false, out _, out _);
            if (bytes is null)
            {
                return null;
            }

            using var reader = new BinaryReader(new MemoryStream(bytes, writable: false));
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
                var pixelsPerUnit = reader.ReadSingle();
                if (width is <= 0 or > 4096 || height is <= 0 or > 4096 || !float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0f)
                {
                    return null;
                }

                var pixels = reader.ReadBytes(width * height * 4);
                if (pixels.Length != width * height * 4)
                {
                    return null;
                }

                sprites[i] = new Sprite(name, width, height, pixels, border, pixelsPerUnit);
            }

            return sprites;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or EndOfStreamException)
        {
            return null;
        }
    }

    public static void TryWrite(string folder, Guid key, IReadOnlyList<Sprite> sprites, string fileName = FileName)
    {
        var path = Path.Combine(folder, fileName);
        try
        {
            // Moved into place whole, so a second copy of the game never reads half a file; over
            // anything but a regular file (a link, a pipe, a device) the cache is simply not kept.
            RegularFile.Replace(path, stream =>
            {
                using var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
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
                    writer.Write(sprite.PixelsPerUnit);
                    writer.Write(sprite.Pixels);
                }
            });
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written is drawn again at the next start.
        }
    }
}
