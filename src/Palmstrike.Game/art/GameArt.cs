using Palmstrike.Platform;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Rendering;

/// <summary>
/// Builds the game's look at start-up and files it where scene data can name it: meshes under their
/// names on the renderer, materials as assets and animator controllers as resources (ids in
/// art/README.md). Everything is made by code; nothing is read from disk.
/// </summary>
public static class GameArt
{
    public const string HandController = "anim.hand";
    public const string FlyController = "anim.fly";
    public const string PersonController = "anim.person";

    /// <summary>Meshes cost a few milliseconds to build; engines in one process share one set, as meshes are read-only once built.</summary>
    private static readonly Lazy<IReadOnlyList<Mesh>> SharedMeshes = new(BuildMeshes);

    public static IReadOnlyList<Mesh> Meshes => SharedMeshes.Value;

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
        Func<Mesh>[] builders =
        [
            HandMeshes.Palm, HandMeshes.FingerBase, HandMeshes.FingerTip, HandMeshes.ThumbBase, HandMeshes.ThumbTip, HandMeshes.Cuff,
            TelevisionMeshes.Body, TelevisionMeshes.Stand, TelevisionMeshes.Antenna,
            WatermelonMeshes.Whole, WatermelonMeshes.Half,
            TowerMeshes.Tower, TowerMeshes.Flagpole, TowerMeshes.Flag,
            CreatureMeshes.FlyBody, CreatureMeshes.FlyHead, CreatureMeshes.FlyWing,
            CreatureMeshes.PersonBody, CreatureMeshes.PersonHead, CreatureMeshes.PersonEye, CreatureMeshes.PersonNose, CreatureMeshes.PersonArm, CreatureMeshes.PersonBlush,
            SceneryMeshes.Floor, SceneryMeshes.Backdrop, SceneryMeshes.Table, SceneryMeshes.Plinth, SceneryMeshes.Plant, SceneryMeshes.Crate, SceneryMeshes.Shell, SceneryMeshes.Bumper, SceneryMeshes.WinMarker,
        ];
        var meshes = new Mesh[builders.Length];
        Parallel.For(0, builders.Length, i => meshes[i] = builders[i]());
        return meshes;
    }
}
