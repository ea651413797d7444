/*
 * Builds still-life stages from the game's models, for a view of everything at once or of one
 * subject. Register puts the scenes into the catalog under names made from Kinds; opening one runs
 * Build for the whole grid or Single for a close view. Both call Stage first for art, sky and sun,
 * add a camera, then give Hand or Target a parent object to build under. Target attaches the
 * game's handler to the model, fills in its fields and, for an "after" view, calls its reaction
 * during setup.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Desktop.Scenes;

/// <summary>
/// The game's art on show: the hand in its three poses (charge and full-charge effects on) and every
/// target before and after its reaction, each on a little stage. <c>gallery</c> shows everything at
/// once; <c>gallery-hand</c> and <c>gallery-KIND-before</c> / <c>-after</c> frame one subject, for
/// the screenshots in docs/. Reactions go through the game's own handlers, as a won level would.
/// </summary>
public static class GalleryScene
{
    /// <summary>
    /// The order matters: Build pairs each entry with the height at the same index. An entry also
    /// becomes part of two scene names and must have a case in Target, which throws for a kind it
    /// does not know.
    /// </summary>
    public static readonly string[] Kinds = ["tv", "watermelon", "tower", "fly", "person"];

    /// <summary>Adds the gallery's scenes to the catalog.</summary>
    public static void Register(SceneCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        catalog.Register("gallery", Build);
        catalog.Register("gallery-hand", (engine, _) => Single(engine, "hand", after: false));
        // The loop variable is new on each pass, so each lambda keeps its own kind although it
        // runs only when the scene is opened. With five kinds this adds ten scenes to the two
        // above.
        foreach (var kind in Kinds)
        {
            catalog.Register($"gallery-{kind}-before", (engine, _) => Single(engine, kind, after: false));
            catalog.Register($"gallery-{kind}-after", (engine, _) => Single(engine, kind, after: true));
        }
    }

    /// <summary>
    /// The options parameter is there to fit the SceneSetup delegate; the grid looks the same
    /// whatever the options are.
    /// </summary>
    public static void Build(Engine engine, GameOptions options)
    {
        _ = options;
        Stage(engine);
        SceneKit.AddCamera(engine, new Vector3(0, 9.2f, -46f), new Vector3(0, 8.6f, 0), 26f);

        // Top row: the three poses.
        for (var i = 0; i < 3; i++)
        {
            // The index sets both place and pose: 0, 1 and 2 stand at x -3.1, 0 and 3.1 and show
            // idle, charge and slap.
            Hand(engine, Cell(engine, new Vector3((i - 1) * 3.1f, 16.2f, 0), 1.05f, 30), i);
        }

        // A row a target: before on the left, after on the right.
        for (var row = 0; row < Kinds.Length; row++)
        {
            // One height per entry of Kinds, by index. A kind added without a height here makes
            // the next line throw IndexOutOfRangeException. The gaps are uneven, the widest (3.9)
            // lying between watermelon and tower.
            ReadOnlySpan<float> heights = [12.5f, 9.6f, 5.7f, 2.7f, -0.7f];
            var height = heights[row];
            var scale = Kinds[row] == "tower" ? 0.72f : 1f;
            // The yaws are opposite, 20 and -20, so the two exhibits of a row are turned as mirror
            // images of each other.
            Target(engine, Kinds[row], Cell(engine, new Vector3(-2.2f, height, 0), scale, 20), after: false);
            Target(engine, Kinds[row], Cell(engine, new Vector3(2.2f, height, 0), scale, -20), after: true);
        }
    }

    private static void Single(Engine engine, string kind, bool after)
    {
        Stage(engine);
        if (kind == "hand")
        {
            // The camera aims at y 1.25, which is where the hands are held: the cell's 0.2 plus
            // the 1.05 that Hand adds.
            SceneKit.AddCamera(engine, new Vector3(0, 1.9f, -6.8f), new Vector3(0, 1.25f, 0), 38f);
            for (var i = 0; i < 3; i++)
            {
                var cell = engine.Scene.CreateObject("Cell");
                // These cells are plain objects without a plinth. The middle one stands 0.2 nearer
                // the camera, which looks from negative z.
                cell.Transform.Position = new Vector3((i - 1) * 1.75f, 0.2f, i == 1 ? -0.2f : 0);
                cell.Transform.EulerAngles = new Vector3(0, i switch { 0 => -40f, 1 => 35f, _ => 15f }, 0);
                Hand(engine, cell, i);
            }

            return;
        }

        var room = engine.Scene.CreateObject("Room");
        TargetModels.Shape(engine.Scene, "Floor", room, "floor", "mat.floor");
        TargetModels.Shape(engine.Scene, "Backdrop", room, "backdrop", "mat.backdrop");
        var plant = TargetModels.Shape(engine.Scene, "Plant", room, "prop.plant", "mat.pot", "mat.leaves");
        plant.Transform.Position = new Vector3(-1.45f, 0, 2.3f);
        plant.Transform.LocalScale = new Vector3(1.5f);
        var crate = TargetModels.Shape(engine.Scene, "Crate", room, "prop.crate", "mat.wood");
        crate.Transform.Position = new Vector3(1.5f, 0, 2.4f);
        crate.Transform.EulerAngles = new Vector3(0, 25, 0);

        // This choice is used twice and must agree: it adds the table here and lifts the spot to
        // the table's top further down. Tower and person stand on the floor, and their Stand
        // object stays empty.
        var onTable = kind is "tv" or "watermelon" or "fly";
        var stand = engine.Scene.CreateObject("Stand");
        if (onTable)
        {
            TargetModels.Table(engine.Scene, stand);
            stand.Transform.Position = new Vector3(0, 0, 0.3f);
        }

        // The tower is viewed from farthest away, z -10.5 against -7.6 and -8.4. The table
        // subjects share the last case, aimed at z 0.3 where the table stands.
        var look = kind switch
        {
            "tower" => (Eye: new Vector3(0, 2.6f, -10.5f), At: new Vector3(0.3f, 1.9f, 0), Fov: 34f),
            "person" => (Eye: new Vector3(0, 1.9f, -7.6f), At: new Vector3(0, 1.15f, 0), Fov: 32f),
            _ => (Eye: new Vector3(0, 3.1f, -8.4f), At: new Vector3(0, 1.55f, 0.3f), Fov: 32f),
        };
        SceneKit.AddCamera(engine, look.Eye, look.At, look.Fov);
        var spot = engine.Scene.CreateObject("Spot");
        spot.Transform.Position = new Vector3(0, onTable ? TargetModels.TableTop : 0, 0.3f);
        Target(engine, kind, spot, after);
    }

    /// <summary>Sky and sun shared by every gallery view.</summary>
    private static void Stage(Engine engine)
    {
        // Comes before any Cell or Target call, since those ask GameArt for materials by name.
        GameArt.Register(engine);
        engine.Rendering.Sky = (Color.FromHex("#4FB7FF"), Color.FromHex("#DDF4FF"));
        SceneKit.AddSun(engine, new Vector3(42, 28, 0), Color.FromHex("#A9B4DE"));
    }

    /// <summary>
    /// Returns the inner "Turn" object, not the cell. Scale sits on the cell and so reaches plinth
    /// and exhibit alike, while yaw sits on the child and turns the exhibit only.
    /// </summary>
    private static SceneObject Cell(Engine engine, Vector3 position, float scale, float yaw)
    {
        var cell = engine.Scene.CreateObject("Cell");
        cell.Transform.Position = position;
        cell.Transform.LocalScale = new Vector3(scale);

        // A round plinth under each exhibit.
        var plinth = SceneKit.AddShape(engine, "Plinth", engine.Rendering.GetPrimitive(MeshPrimitive.Cylinder, new Vector3(2.4f, 0.24f, 2.4f)), GameArt.Material(engine, "mat.floor"), new Vector3(0, -0.12f, 0), parent: cell);
        _ = plinth;
        var turned = engine.Scene.CreateObject("Turn", cell);
        turned.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return turned;
    }

    /// <summary>The hand in pose 0 (idle), 1 (charge, with its effect) or 2 (slap, with the full-charge burst).</summary>
    private static void Hand(Engine engine, SceneObject cell, int pose)
    {
        var holder = engine.Scene.CreateObject("Hand", cell);
        holder.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
        var rig = HandRig.Build(engine.Scene, holder);
        // Pose 0 has no case on purpose: the rig stays as built, with no trigger set and no effect
        // switched on.
        switch (pose)
        {
            case 1:
                rig.Animator.SetTrigger("Charge");
                rig.NormalFX.SceneObject.SetActive(true);
                break;
            case 2:
                rig.Animator.SetTrigger("Slap");
                rig.FullChargeFX.SceneObject.SetActive(true);
                break;
        }
    }

    private static void Target(Engine engine, string kind, SceneObject spot, bool after)
    {
        var scene = engine.Scene;
        switch (kind)
        {
            case "tv":
                {
                    var tv = TargetModels.Television(scene, spot);
                    tv.Transform.LocalPosition = new Vector3(0, TargetModels.TelevisionFootDrop, 0);
                    // The handler's fields are filled before OnWin is called, an order the other
                    // kinds follow too.
                    var handler = tv.AddComponent<TVHandler>();
                    handler.winMaterial = GameArt.Material(engine, "mat.tv.screen.win");
                    handler.loseMaterial = GameArt.Material(engine, "mat.tv.screen.lose");
                    if (after)
                    {
                        handler.OnWin();
                    }

                    break;
                }

            case "watermelon":
                {
                    var melon = TargetModels.Watermelon(scene, spot);
                    melon.Transform.LocalPosition = new Vector3(0, TargetModels.WatermelonRest, 0);
                    var handler = melon.AddComponent<WatermelonHandler>();
                    // Both children are looked up by name and dereferenced at once, so renaming
                    // "Whole" or "Sliced" in the model stops the scene with a
                    // NullReferenceException.
                    handler.watermelon = melon.Transform.Find("Whole")!.SceneObject;
                    handler.slicedWatermelon = melon.Transform.Find("Sliced")!.SceneObject;
                    if (after)
                    {
                        handler.OnWin();
                    }

                    break;
                }

            case "tower":
                {
                    var tower = TargetModels.Tower(scene, spot);
                    // Multiplies with the cell's scale: in the full grid the tower ends at 0.72 *
                    // 0.95 = 0.684, in the single view at 0.95.
                    tower.Transform.LocalScale = new Vector3(0.95f);
                    var handler = tower.AddComponent<PisaTowerHandler>();
                    handler.flag = tower.Transform.Find("Flag")!;
                    // The tower gets its own speed and level assets, so the before and after
                    // towers in one grid can hold different speeds. The asset count in the name
                    // serves to keep those names apart.
                    handler.currentSpeed = engine.Assets.Create<Palmstrike.Platform.Shared.FloatVariable>($"gallery.speed.{engine.Assets.All.Count}");
                    handler.currentLevelSetting = engine.Assets.Create<LevelSettings>($"gallery.level.{engine.Assets.All.Count}");
                    handler.currentLevelSetting.speedToWin = 20;
                    // Set before SetBlendShape is called: 30 lies above the 20 needed to win, and
                    // 0 lies below it.
                    handler.currentSpeed.Value = after ? 30 : 0;
                    if (after)
                    {
                        handler.SetBlendShape();
                    }

                    break;
                }

            case "fly":
                {
                    var fly = TargetModels.Fly(scene, spot);
                    // Hover just high enough that the fall ends lying on the surface below.
                    const float size = 1.3f;
                    // FlyFall is multiplied by size because the fly's scale stretches its fall as
                    // well. A new size thus keeps the same 0.12 of clearance.
                    fly.Transform.LocalPosition = new Vector3(0, (TargetModels.FlyFall * size) + 0.12f, 0);
                    fly.Transform.LocalScale = new Vector3(size);
                    fly.Transform.LocalEulerAngles = new Vector3(10, 25, 0);
                    var handler = fly.AddComponent<FlyHandler>();
                    handler.animator = fly.GetComponent<Palmstrike.Platform.Animation.Animator>()!;
                    if (after)
                    {
                        handler.OnWin();
                    }

                    break;
                }

            case "person":
                {
                    var person = TargetModels.Person(scene, spot);
                    person.Transform.LocalEulerAngles = new Vector3(0, 10, 0);
                    var handler = person.AddComponent<TolveyBrannHandler>();
                    handler.animator = person.GetComponent<Palmstrike.Platform.Animation.Animator>()!;
                    if (after)
                    {
                        handler.OnLevelWin();
                    }

                    break;
                }

            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a target kind.");
        }
    }
}
