using System.Numerics;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

/// <summary>
/// Builds each target's object tree (meshes, materials, animators, a collider that fits) under a
/// parent. The game adds its own handler and tag to the root; every object the handlers need sits
/// where the handler looks for it: the television's renderer and the tower's skinned renderer on the
/// root, the melon's "Whole" and "Sliced" children, the tower's "Flag", the animators on the roots.
/// Call <see cref="GameArt.Register"/> on the engine first.
/// </summary>
public static class TargetModels
{
    /// <summary>Distance from the television's origin (the body's centre) down to the feet of its stand.</summary>
    public const float TelevisionFootDrop = 1.02f;

    /// <summary>Height of the table's top above its feet.</summary>
    public const float TableTop = SceneryMeshes.TableHeight;

    /// <summary>Height of the watermelon's centre above what it lies on.</summary>
    public const float WatermelonRest = 0.6f;

    /// <summary>How far the fly drops from its hover point when slapped.</summary>
    public const float FlyFall = 0.9f;

    public static SceneObject Television(Scene scene, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        using var build = scene.BeginBuild();
        var root = Shape(scene, "Television", parent, "tv", "mat.tv.plastic", "mat.tv.screen.idle", "mat.tv.trim");
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.6f, 1.2f, 0.9f);
        box.Center = new Vector3(0, 0, 0.05f);
        Shape(scene, "Stand", root, "tv.stand", "mat.tv.trim").Transform.LocalPosition = new Vector3(0, -0.6f, 0.05f);
        var antenna = Shape(scene, "Antenna", root, "tv.antenna", "mat.tv.trim");
        antenna.Transform.LocalPosition = new Vector3(0.1f, 0.58f, 0.15f);
        antenna.Transform.LocalEulerAngles = new Vector3(0, 0, -8);
        build.Complete();
        return root;
    }

    public static SceneObject Watermelon(Scene scene, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        using var build = scene.BeginBuild();
        var root = scene.CreateObject("Watermelon", parent);
        var box = root.AddComponent<BoxCollider>();
        box.Size = WatermelonMeshes.Radii * 2;
        var whole = Shape(scene, "Whole", root, "watermelon", "mat.melon.rind");
        whole.Transform.LocalEulerAngles = new Vector3(0, 20, 0);

        // The halves fall open on their backs, cut faces up and tipped towards the viewer.
        var sliced = scene.CreateObject("Sliced", root);
        var left = Shape(scene, "HalfLeft", sliced, "watermelon.half", "mat.melon.rind", "mat.melon.flesh", "mat.melon.pith");
        left.Transform.LocalPosition = new Vector3(-0.62f, -0.12f, -0.05f);
        left.Transform.LocalEulerAngles = new Vector3(58, 14, 6);
        var right = Shape(scene, "HalfRight", sliced, "watermelon.half", "mat.melon.rind", "mat.melon.flesh", "mat.melon.pith");
        right.Transform.LocalPosition = new Vector3(0.62f, -0.12f, 0.1f);
        right.Transform.LocalEulerAngles = new Vector3(62, -16, -6);
        sliced.SetActive(false);
        build.Complete();
        return root;
    }

    public static SceneObject Tower(Scene scene, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        using var build = scene.BeginBuild();
        var root = scene.CreateObject("Tower", parent);
        var skinned = root.AddComponent<SkinnedMeshRenderer>();
        skinned.MeshName = "tower";
        skinned.SharedMaterials.Add(GameArt.Material(scene.Engine, "mat.tower.stone"));
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = TowerMeshes.Radius * 1.1f;
        capsule.Height = TowerMeshes.Height;
        capsule.Center = new Vector3(TowerMeshes.Height / 2 * MathF.Sin(TowerMeshes.Lean * MathF.PI / 180), TowerMeshes.Height / 2, 0);

        // The flag sits on the leaning top and is moved along x by the bend's reach.
        var flag = scene.CreateObject("Flag", root);
        var lean = TowerMeshes.Lean * MathF.PI / 180;
        flag.Transform.LocalPosition = new Vector3(MathF.Sin(lean) * (TowerMeshes.Height - 0.02f), MathF.Cos(lean) * (TowerMeshes.Height - 0.02f), 0);
        Shape(scene, "Pole", flag, "tower.flagpole", "mat.tower.pole");
        var cloth = scene.CreateObject("Cloth", flag);
        var clothRenderer = cloth.AddComponent<SkinnedMeshRenderer>();
        clothRenderer.MeshName = "tower.flag";
        clothRenderer.SharedMaterials.Add(GameArt.Material(scene.Engine, "mat.tower.flag"));
        cloth.AddComponent<FlagWave>();
        build.Complete();
        return root;
    }

    public static SceneObject Fly(Scene scene, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        using var build = scene.BeginBuild();
        var root = scene.CreateObject("Fly", parent);
        root.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = Shape(scene, "Body", root, "fly.body", "mat.fly.body");
        Shape(scene, "Head", body, "fly.head", "mat.fly.body", "mat.fly.eye").Transform.LocalPosition = new Vector3(0, 0.04f, -0.27f);

        // Wings swept back over the abdomen; the left one is the right one turned round, so both beat with the same angles.
        var wingLeft = Shape(scene, "WingLeft", body, "fly.wing", "mat.fly.wing");
        wingLeft.Transform.LocalPosition = new Vector3(-0.07f, 0.16f, 0.04f);
        wingLeft.Transform.LocalEulerAngles = new Vector3(-50, 210, 0);
        var wingRight = Shape(scene, "WingRight", body, "fly.wing", "mat.fly.wing");
        wingRight.Transform.LocalPosition = new Vector3(0.07f, 0.16f, 0.04f);
        wingRight.Transform.LocalEulerAngles = new Vector3(-50, -30, 0);
        Animate(root, GameArt.FlyController);
        build.Complete();
        return root;
    }

    public static SceneObject Person(Scene scene, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        using var build = scene.BeginBuild();
        var root = scene.CreateObject("Person", parent);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.45f;
        capsule.Height = 2.1f;
        capsule.Center = new Vector3(0, 1.05f, 0);
        var body = Shape(scene, "Body", root, "person.body", "mat.person.shirt", "mat.person.trousers", "mat.person.shoes");
        var head = Shape(scene, "Head", body, "person.head", "mat.person.skin", "mat.person.hair", "mat.person.mouth");
        head.Transform.LocalPosition = new Vector3(0, CreatureMeshes.PersonNeck + 0.34f, 0);
        Shape(scene, "EyeLeft", head, "person.eye", "mat.person.eye").Transform.LocalPosition = new Vector3(-0.13f, 0.06f, -0.29f);
        Shape(scene, "EyeRight", head, "person.eye", "mat.person.eye").Transform.LocalPosition = new Vector3(0.13f, 0.06f, -0.29f);
        Shape(scene, "Nose", head, "person.nose", "mat.person.skin").Transform.LocalPosition = new Vector3(0, -0.05f, -0.34f);
        var blush = Shape(scene, "Blush", head, "person.blush", "mat.person.blush");
        blush.Transform.LocalPosition = new Vector3(-0.21f, -0.1f, -0.27f);
        blush.Transform.LocalEulerAngles = new Vector3(0, 35, 0);
        blush.Transform.LocalScale = Vector3.Zero;
        var armLeft = Shape(scene, "ArmLeft", body, "person.arm", "mat.person.shirt", "mat.person.skin");
        armLeft.Transform.LocalPosition = new Vector3(-0.4f, 1.12f, 0);
        armLeft.Transform.LocalEulerAngles = new Vector3(0, 0, -8);
        var armRight = Shape(scene, "ArmRight", body, "person.arm", "mat.person.shirt", "mat.person.skin");
        armRight.Transform.LocalPosition = new Vector3(0.4f, 1.12f, 0);
        armRight.Transform.LocalEulerAngles = new Vector3(0, 0, 8);
        Animate(root, GameArt.PersonController);
        build.Complete();
        return root;
    }

    /// <summary>A table with a pot plant, the usual stand for the smaller targets.</summary>
    public static SceneObject Table(Scene scene, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        using var build = scene.BeginBuild();
        var root = Shape(scene, "Table", parent, "table", "mat.wood", "mat.table.legs");
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.6f, 0.14f, 1.5f);
        box.Center = new Vector3(0, SceneryMeshes.TableHeight - 0.07f, 0);
        build.Complete();
        return root;
    }

    /// <summary>An object drawing a named mesh with one registered material per slot.</summary>
    public static SceneObject Shape(Scene scene, string name, SceneObject? parent, string mesh, params string[] materials)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(materials);
        var shape = scene.CreateObject(name, parent);
        shape.AddComponent<MeshFilter>().MeshName = mesh;
        var renderer = shape.AddComponent<MeshRenderer>();
        foreach (var material in materials)
        {
            renderer.SharedMaterials.Add(GameArt.Material(scene.Engine, material));
        }

        return shape;
    }

    private static void Animate(SceneObject root, string controller)
    {
        root.Scene.Engine.Assets.TryGetAny(controller, out var found);
        root.AddComponent<Animator>().Controller = (AnimatorController)found!;
    }
}
