/*
 * Exercises the cache files that GameArt and GameSounds keep in a folder, each through a call that
 * reads the cache or makes its content anew. To tell a real read from a silent rebuild, a test
 * changes one value inside the file and expects to see it in the next result. Other tests replace
 * the file with a stale or damaged one, or with something that is no regular file. Each test works
 * in its own temporary folder, which Dispose deletes.
 */
using System.Text;
using Palmstrike.Platform.Files;

namespace Palmstrike.Tests.Game.Art;

/// <summary>The meshes and sounds a start-up keeps in the data folder: what a second start reads is what the first made.</summary>
public sealed class StartupCacheTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("palmstrike-caches-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ASecondStart_ReadsTheMeshesTheFirstBuilt_WholeWithTheirPartsAndShapes()
    {
        var built = GameArt.ReadOrBuild(folder);

        // The first vertex's x, changed in the file: a start that reads the cache shows it.
        var path = Path.Combine(folder, GameArt.CacheFileName);
        var bytes = File.ReadAllBytes(path);
        // Byte position of the first vertex: the fixed fields ahead of it plus the UTF-8 length of
        // the first mesh's name. It follows the file layout, so a change to the layout has to be
        // made here too.
        var firstVertex = 4 + 16 + 4 + 1 + Encoding.UTF8.GetByteCount(built[0].Name) + 4;
        BitConverter.TryWriteBytes(bytes.AsSpan(firstVertex), 1234.5f);
        File.WriteAllBytes(path, bytes);

        var read = GameArt.ReadOrBuild(folder);

        Assert.Equal(1234.5f, read[0].Vertices[0].X);
        // Puts the changed vertex back so that the comparison below can expect equal meshes.
        read[0].Vertices[0] = built[0].Vertices[0];
        Assert.Equal(built.Count, read.Count);
        // These two checks make sure the data holds blend shapes and several submeshes; without
        // them the loop could compare empty lists and prove nothing.
        Assert.Contains(built, m => m.BlendShapeCount > 0);
        Assert.Contains(built, m => m.SubMeshCount > 1);
        for (var i = 0; i < built.Count; i++)
        {
            var (a, b) = (built[i], read[i]);
            Assert.Equal(a.Name, b.Name);
            Assert.Equal(a.Vertices, b.Vertices);
            Assert.Equal(a.Normals, b.Normals);
            Assert.Equal(a.Uvs, b.Uvs);
            Assert.Equal(a.Colors, b.Colors);
            Assert.Equal(a.Indices, b.Indices);
            Assert.Equal(a.SubMeshes, b.SubMeshes);
            Assert.Equal(a.BlendShapes.Select(s => (s.Name, s.DeltaPositions, s.DeltaNormals)), b.BlendShapes.Select(s => (s.Name, s.DeltaPositions, s.DeltaNormals)));
        }
    }

    [Fact]
    public void ASecondStart_ReadsTheSoundsTheFirstMade()
    {
        var made = GameSounds.ReadOrMake(folder);

        // The first sample, changed in the file.
        var path = Path.Combine(folder, GameSounds.CacheFileName);
        var bytes = File.ReadAllBytes(path);
        // The same sum as for the meshes, with four more bytes before the first sample.
        var firstSample = 4 + 16 + 4 + 1 + Encoding.UTF8.GetByteCount(made[0].Name) + 4 + 4;
        BitConverter.TryWriteBytes(bytes.AsSpan(firstSample), 0.5f);
        File.WriteAllBytes(path, bytes);

        var read = GameSounds.ReadOrMake(folder);

        Assert.Equal(GameSounds.ClipNames, made.Select(c => c.Name));
        Assert.Equal(0.5f, read[0].Samples[0]);
        Assert.Equal(made.Select(c => (c.Name, c.SampleRate, c.SampleCount)), read.Select(c => (c.Name, c.SampleRate, c.SampleCount)));
        // The second clip is compared sample by sample because the first one carries the changed
        // value.
        Assert.Equal(made[1].Samples.ToArray(), read[1].Samples.ToArray());
    }

    [Theory]
    [InlineData("another build")]
    [InlineData("cut short")]
    [InlineData("longer")]
    [InlineData("not ours")]
    public void ACacheOfAnotherBuildOrADamagedOne_IsMadeOver(string fault)
    {
        var made = GameSounds.ReadOrMake(folder);
        var path = Path.Combine(folder, GameSounds.CacheFileName);
        var bytes = File.ReadAllBytes(path);
        switch (fault)
        {
            case "another build":
                // Skips the first 20 bytes and writes the rest under a new id, so the content is
                // intact and only the id can cause the refusal.
                BuildCache.TryWrite(folder, GameSounds.CacheFileName, Guid.NewGuid(), writer => writer.Write(bytes.AsSpan(20)));
                break;
            case "cut short":
                File.WriteAllBytes(path, bytes[..(bytes.Length - 3)]);
                break;
            case "longer":
                // One byte too many leaves all the expected data readable, so only a check for the
                // end of the file can notice it.
                File.WriteAllBytes(path, [.. bytes, 0]);
                break;
            default:
                File.WriteAllText(path, "{ \"sounds\": [] }");
                break;
        }

        var again = GameSounds.ReadOrMake(folder);

        Assert.Equal(made.Select(c => c.Samples.ToArray()), again.Select(c => c.Samples.ToArray()));
        // The file has to be byte for byte what it was, so making it over must give the same
        // output each time and must replace the bad file.
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link")]
    [InlineData("folder")]
    public async Task ACacheThatIsNotARegularFile_IsNeitherReadNorWrittenThrough(string kind)
    {
        using var odd = new Palmstrike.Tests.Platform.Files.OddFiles();
        if (!odd.Make(kind, GameSounds.CacheFileName))
        {
            // Where this kind of entry can't be made, the test ends here and passes without
            // checking anything.
            return;
        }

        var before = odd.Snapshot();

        // A pipe read as a cache would hold the start-up for ever.
        var made = Task.Run(() => GameSounds.ReadOrMake(odd.Root));
        // The work runs on another thread against a 20 second limit, so a blocked read fails the
        // test and does not hang it.
        Assert.Same(made, await Task.WhenAny(made, Task.Delay(TimeSpan.FromSeconds(20))));

        Assert.Equal(GameSounds.ClipNames, (await made).Select(c => c.Name));
        // An equal snapshot shows that the odd entry was neither replaced nor written to, though
        // the sounds were still made.
        Assert.Equal(before, odd.Snapshot());
    }
}
