using System.Numerics;
using System.Runtime.InteropServices;
using Palmstrike.Platform;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Files;
using Palmstrike.Platform.Rendering;

/// <summary>
/// Builds the game's look at start-up and files it where scene data can name it: meshes under their
/// names on the renderer, materials as assets and animator controllers as resources (ids in
/// art/README.md). Everything is made by code; nothing is read from disk but what this code made before
/// (the meshes a start-up keeps in the data folder).
/// </summary>
public static class GameArt
{
    public const string HandController = "anim.hand";
    public const string FlyController = "anim.fly";
    public const string PersonController = "anim.person";

    /// <summary>The file in the data folder that keeps the meshes between starts.</summary>
    public const string CacheFileName = "meshes.cache";

    // Far above the largest mesh's numbers; a larger count is not ours.
    private const int MaxCachedItems = 4 * Mesh.MaxVertices * 3;

    /// <summary>Meshes cost a few milliseconds to build; engines in one process share one set, as meshes are read-only once built.</summary>
    private static readonly Lazy<IReadOnlyList<Mesh>> SharedMeshes = new(() => cacheFolder is { } folder ? ReadOrBuild(folder) : BuildMeshes());
    private static string? cacheFolder;

    public static IReadOnlyList<Mesh> Meshes => SharedMeshes.Value;

    /// <summary>
    /// Keeps the meshes in <paramref name="dataFolder"/> (the game's data folder): building them costs a start-up
    /// several times what reading them does. Call before anything asks for <see cref="Meshes"/>.
    /// </summary>
    public static void CacheIn(string dataFolder) => cacheFolder ??= dataFolder;

    /// <summary>Builds (or reads) the meshes now, once a process, for a start-up to do on another thread.</summary>
    public static void Prepare() => _ = SharedMeshes.Value;

    /// <summary>The meshes as the cache in <paramref name="folder"/> holds them, or built and written there.</summary>
    internal static IReadOnlyList<Mesh> ReadOrBuild(string folder)
    {
        var key = BuildCache.CodeKeyOf(typeof(GameArt), typeof(Mesh));
        if (BuildCache.TryRead(folder, CacheFileName, key, ReadMeshes) is { } cached)
        {
            return cached;
        }

        var built = BuildMeshes();
        BuildCache.TryWrite(folder, CacheFileName, key, writer => WriteMeshes(writer, built));
        return built;
    }

    private static void WriteMeshes(BinaryWriter writer, Mesh[] meshes)
    {
        writer.Write(meshes.Length);
        foreach (var mesh in meshes)
        {
            writer.Write(mesh.Name);
            Write(writer, mesh.Vertices);
            Write(writer, mesh.Normals);
            Write(writer, mesh.Uvs);
            writer.Write(mesh.Colors is not null);
            if (mesh.Colors is { } colors)
            {
                Write(writer, colors);
            }

            Write(writer, mesh.Indices);
            writer.Write(mesh.SubMeshCount);
            foreach (var part in mesh.SubMeshes)
            {
                writer.Write(part.Count);
            }

            writer.Write(mesh.BlendShapeCount);
            foreach (var shape in mesh.BlendShapes)
            {
                writer.Write(shape.Name);
                Write(writer, shape.DeltaPositions);
                writer.Write(shape.DeltaNormals is not null);
                if (shape.DeltaNormals is { } normals)
                {
                    Write(writer, normals);
                }
            }
        }
    }

    private static Mesh[] ReadMeshes(BinaryReader reader)
    {
        // A cache of this build that lacks a mesh was not written by it.
        var meshes = new Mesh[BuildCache.ReadCount(reader, Builders.Length)];
        if (meshes.Length != Builders.Length)
        {
            throw new InvalidDataException("meshes are missing");
        }

        for (var i = 0; i < meshes.Length; i++)
        {
            var name = reader.ReadString();
            var vertices = Read<Vector3>(reader);
            var normals = Read<Vector3>(reader);
            var uvs = Read<Vector2>(reader);
            var colors = reader.ReadBoolean() ? Read<Color>(reader) : null;
            var mesh = new Mesh(vertices, Read<int>(reader), normals, uvs, colors) { Name = name };
            var parts = new int[BuildCache.ReadCount(reader, MaxCachedItems)];
            for (var p = 0; p < parts.Length; p++)
            {
                parts[p] = reader.ReadInt32();
            }

            mesh.SetSubMeshes(parts);
            var shapes = BuildCache.ReadCount(reader, MaxCachedItems);
            for (var s = 0; s < shapes; s++)
            {
                var shapeName = reader.ReadString();
                var deltas = Read<Vector3>(reader);
                mesh.AddBlendShape(shapeName, deltas, reader.ReadBoolean() ? Read<Vector3>(reader) : null);
            }

            meshes[i] = mesh;
        }

        return meshes;
    }

    private static void Write<T>(BinaryWriter writer, T[] items)
        where T : unmanaged
    {
        writer.Write(items.Length);
        writer.Write(MemoryMarshal.AsBytes(items.AsSpan()));
    }

    private static T[] Read<T>(BinaryReader reader)
        where T : unmanaged
    {
        var items = new T[BuildCache.ReadCount(reader, MaxCachedItems)];
        var bytes = MemoryMarshal.AsBytes(items.AsSpan());
        return reader.Read(bytes) == bytes.Length ? items : throw new InvalidDataException("a mesh is cut short");
    }

    /// <summary>Registers every mesh, material and controller with the engine; a second call on the same engine does nothing.</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Assets.Contains(HandController))
        {
            return;
        }

        foreach (var mesh in Meshes)
        {
            engine.Rendering.AddMesh(mesh.Name, mesh);
        }

        foreach (var (id, material) in ArtPalette.Materials())
        {
            material.Name = id;
            engine.Assets.Add(material, id);
        }

        engine.Assets.AddResource<AnimatorController>(HandController, ArtControllers.Hand());
        engine.Assets.AddResource<AnimatorController>(FlyController, ArtControllers.Fly());
        engine.Assets.AddResource<AnimatorController>(PersonController, ArtControllers.Person());
    }

    /// <summary>A registered material by id, for scenes built in code.</summary>
    public static Material Material(Engine engine, string id)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Assets.Get<Material>(id);
    }

    /// <summary>
    /// Each builder is independent and the start-up waits for them all, so they run side by side: the
    /// largest mesh alone then sets how long the art takes.
    /// </summary>
    private static Mesh[] BuildMeshes()
    {
        var meshes = new Mesh[Builders.Length];
        Parallel.For(0, Builders.Length, i => meshes[i] = Builders[i]());
        return meshes;
    }

    private static readonly Func<Mesh>[] Builders =
        [
            HandMeshes.Palm, HandMeshes.FingerBase, HandMeshes.FingerTip, HandMeshes.ThumbBase, HandMeshes.ThumbTip, HandMeshes.Cuff,
            TelevisionMeshes.Body, TelevisionMeshes.Stand, TelevisionMeshes.Antenna,
            WatermelonMeshes.Whole, WatermelonMeshes.Half,
            TowerMeshes.Tower, TowerMeshes.Flagpole, TowerMeshes.Flag,
            CreatureMeshes.FlyBody, CreatureMeshes.FlyHead, CreatureMeshes.FlyWing,
            CreatureMeshes.PersonBody, CreatureMeshes.PersonHead, CreatureMeshes.PersonEye, CreatureMeshes.PersonNose, CreatureMeshes.PersonArm, CreatureMeshes.PersonBlush,
            SceneryMeshes.Floor, SceneryMeshes.Backdrop, SceneryMeshes.Table, SceneryMeshes.Plinth, SceneryMeshes.Plant, SceneryMeshes.Crate, SceneryMeshes.Shell, SceneryMeshes.Bumper, SceneryMeshes.WinMarker,
        ];
}
