/*
 * Assembles a fixed display scene in which each kind of drawable appears at a hand-placed spot.
 * BuildScene sets the sky, camera and sun, then puts the island and its rows of shapes down
 * through SceneKit, while Gem and BendingTower make the two meshes that need work on their
 * vertices. The line and the particles go in last, through AddArc and AddSparkles. Build adds the
 * interface on top, so a caller who wants only the 3D content calls BuildScene directly.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.UI;

namespace Palmstrike.Desktop.Scenes;

/// <summary>
/// Everything the renderer can draw, on one island: every mesh kind lit, a bent tower (a blend shape at
/// 50), a ribbon line, particles, and a custom gem, under a sky gradient. Used to judge the look and by
/// the render benchmark.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>The 3D scene with the interface's showcase over it.</summary>
    public static void Build(Engine engine, GameOptions options)
    {
        BuildScene(engine, options);
        UiShowcase.Build(engine);
    }

    /// <summary>The 3D scene alone.</summary>
    public static void BuildScene(Engine engine, GameOptions options)
    {
        // No option changes the 3D scene; it comes out the same for every caller.
        _ = options;
        engine.Rendering.Sky = (Color.FromHex("#3FA9F5"), Color.FromHex("#CFF0FF"));
        SceneKit.AddCamera(engine, new Vector3(0, 6.2f, -11.5f), new Vector3(0, 1.1f, 0.7f), 42f);
        SceneKit.AddSun(engine, new Vector3(48, 30, 0), Color.FromHex("#A3AED6"));

        var scene = engine.Scene;
        scene.CreateObject("Ground Shadows").AddComponent<GroundShadows>();
        // Half of the 0.5 height lies above the centre at -0.25, which puts the top at y = 0. The
        // shapes' heights are chosen against that ground level.
        SceneKit.AddShape(engine, "Island", MeshFactory.Cylinder(3.6f, 0.5f, 48), SceneKit.Paint(engine, "grass", "#6CD66B"), new Vector3(0, -0.25f, 0.8f));
        // Wider than the grass by 0.15, with its top at -0.55 + 0.35 = -0.2, so it shows as a
        // ledge around the island and never covers the ground.
        SceneKit.AddShape(engine, "Island Rim", MeshFactory.Cylinder(3.75f, 0.7f, 48), SceneKit.Paint(engine, "sand", "#F5D48C"), new Vector3(0, -0.55f, 0.8f));

        // Back row.
        SceneKit.AddShape(engine, "Torus", MeshFactory.Torus(0.55f, 0.22f, 32, 14), SceneKit.Paint(engine, "orange", "#FF9F2E"), new Vector3(-2f, 0.95f, 2.6f), new Vector3(70, 0, 10));
        // Standing shapes have their centre at half their height: 1.7 / 2 = 0.85 here. Change a
        // size and the y must follow, or the shape floats or sinks.
        SceneKit.AddShape(engine, "Capsule", MeshFactory.Capsule(0.42f, 1.7f, 24, 6), SceneKit.Paint(engine, "purple", "#A66CFF"), new Vector3(0f, 0.85f, 3f));
        SceneKit.AddShape(engine, "Cone", MeshFactory.Cone(0.6f, 1.3f, 32), SceneKit.Paint(engine, "yellow", "#FFD93D"), new Vector3(2f, 0.65f, 2.6f));

        // Middle row.
        SceneKit.AddShape(engine, "Box", MeshFactory.Box(new Vector3(1f, 1f, 1f)), SceneKit.Paint(engine, "red", "#FF5A5F"), new Vector3(-2.1f, 0.5f, 0.6f), new Vector3(0, 30, 0));
        SceneKit.AddShape(engine, "Sphere", MeshFactory.Sphere(0.65f, 32, 16), SceneKit.Paint(engine, "blue", "#3DB2FF"), new Vector3(0f, 0.65f, 0.9f));
        SceneKit.AddShape(engine, "Cylinder", MeshFactory.Cylinder(0.45f, 1.1f, 32), SceneKit.Paint(engine, "pink", "#FF7EB6"), new Vector3(2.1f, 0.55f, 0.6f));

        // Front row: a flat tile, a gem from a vertex list, and the bent tower.
        SceneKit.AddShape(engine, "Tile", MeshFactory.Plane(1.1f, 1.1f), SceneKit.Paint(engine, "white", "#FFFFFF"), new Vector3(-1.6f, 0.02f, -1.3f), new Vector3(0, 20, 0));
        SceneKit.AddShape(engine, "Gem", Gem(), SceneKit.Paint(engine, "teal", "#2EE6C5"), new Vector3(-1.6f, 0.75f, -1.3f), new Vector3(0, 20, 0));
        var television = SceneKit.AddShape(engine, "Television", MeshFactory.Box(new Vector3(1.1f, 0.75f, 0.3f), frontAsSecondSubMesh: true), SceneKit.Paint(engine, "cabinet", "#5B5F97"), new Vector3(0.1f, 0.4f, -1.9f), new Vector3(0, -8, 0));
        // The box was built with its front as a second submesh, so this second material paints the
        // screen and the cabinet colour keeps the rest. The order in the list decides which is
        // which.
        television.SharedMaterials.Add(SceneKit.Paint(engine, "screen", "#7CF0FF", ShaderKind.Unlit));
        var see = SceneKit.Paint(engine, "glass", "#FFFFFF");
        see.Color = see.Color.WithAlpha(0.45f);
        SceneKit.AddShape(engine, "Bubble", MeshFactory.Sphere(0.35f, 24, 12), see, new Vector3(0.1f, 1.7f, -0.6f));

        var tower = scene.CreateObject("Tower");
        tower.Transform.Position = new Vector3(1.7f, 0f, -1.2f);
        var skinned = tower.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = BendingTower();
        skinned.SharedMaterials.Add(SceneKit.Paint(engine, "stone", "#F2EEE6"));
        // Index 0 is the bend that BendingTower adds; another blend shape added ahead of it would
        // shift the index.
        skinned.SetBlendShapeWeight(0, 50);

        AddArc(engine);
        // The sphere's top is at 0.65 + 0.65 = 1.3, so the sparkles start just above it.
        AddSparkles(engine, new Vector3(0f, 1.35f, 0.9f));
    }

    /// <summary>An eight-sided gem with flat facets, built from a vertex list.</summary>
    private static Mesh Gem()
    {
        const int sides = 8;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var top = new Vector3(0, 0.55f, 0);
        var bottom = new Vector3(0, -0.55f, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = 2 * MathF.PI * i / sides;
            // In the last pass i + 1 equals the side count, so the angle is a full turn and the
            // facet closes the ring without wrapping the index. Eight passes of two triangles give
            // 48 vertices.
            var a1 = 2 * MathF.PI * (i + 1) / sides;
            var r0 = new Vector3(MathF.Cos(a0) * 0.45f, 0.1f, MathF.Sin(a0) * 0.45f);
            var r1 = new Vector3(MathF.Cos(a1) * 0.45f, 0.1f, MathF.Sin(a1) * 0.45f);

            // Separate vertices per facet keep the facets flat; winding is clockwise from outside.
            AddTriangle(vertices, indices, top, r1, r0);
            // The ring points come in the opposite order to the upper facet because the tip is now
            // below them; that keeps the winding the same seen from outside.
            AddTriangle(vertices, indices, r0, r1, bottom);
        }

        return MeshFactory.Custom([.. vertices], [.. indices], name: "Gem");
    }

    private static void AddTriangle(List<Vector3> vertices, List<int> indices, Vector3 a, Vector3 b, Vector3 c)
    {
        // The count is read before the vertex is added, so it is the index that vertex is about to
        // get. Swapping the two lines would point each index one too far.
        indices.Add(vertices.Count);
        vertices.Add(a);
        indices.Add(vertices.Count);
        vertices.Add(b);
        indices.Add(vertices.Count);
        vertices.Add(c);
    }

    /// <summary>A tall rounded tower standing on the origin, whose one blend shape leans its top over.</summary>
    private static Mesh BendingTower()
    {
        var mesh = MeshFactory.Capsule(0.32f, 2.4f, 24, 6, heightSegments: 10);
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++)
        {
            // Lifts the capsule by half its 2.4 height, so the foot moves from -1.2 to 0 and the
            // object's position is where the tower stands.
            vertices[i].Y += 1.2f;
        }

        mesh.MarkChanged();
        // Added after the lift, so the bend is made from the tower's final vertex positions.
        MeshFactory.AddBend(mesh, new Vector3(1.1f, -0.25f, 0));
        mesh.Name = "Tower";
        return mesh;
    }

    private static void AddArc(Engine engine)
    {
        var arc = engine.Scene.CreateObject("Arc");
        var line = arc.AddComponent<LineRenderer>();
        // Set before the loop, which takes both its length and its spacing from this count.
        line.PositionCount = 24;
        for (var i = 0; i < line.PositionCount; i++)
        {
            // Dividing by one less than the count makes the last point land on exactly 1 (23 /
            // 23). Without the cast, integer division would give 0 for every point but the last.
            var t = i / (float)(line.PositionCount - 1);
            var x = float.Lerp(-2.6f, 2.6f, t);
            // The term 4t(1 - t) is 0 at both ends and 1 in the middle, so the arc rises from 1.9
            // to about 3.5 and back.
            var y = 1.9f + (1.6f * 4 * t * (1 - t));
            line.SetPosition(i, new Vector3(x, y, 1.8f));
        }

        line.StartWidth = 0.05f;
        line.EndWidth = 0.16f;
        line.StartColor = Color.FromHex("#FFFFFF");
        line.EndColor = Color.FromHex("#FFE14D");
    }

    private static void AddSparkles(Engine engine, Vector3 position)
    {
        var fountain = engine.Scene.CreateObject("Sparkles");
        fountain.Transform.Position = position;
        var sparks = fountain.AddComponent<ParticleSystem>();
        sparks.Apply(new ParticleLook(Rate: 40, Speed: 2.4f, Lifetime: 1.1f, Size: 0.22f, Color.FromHex("#FFE03D"), Color.FromHex("#FF5E3A00"), EndSizeFactor: 0.3f, Additive: false));
        sparks.Shape = ParticleShape.Cone;
        sparks.ConeAngle = 30;
        sparks.GravityModifier = 0.35f;

        // A child of the fountain with no position of its own set. Its steady rate is 0, so the
        // particles come from the burst of 14 set below.
        var burst = engine.Scene.CreateObject("Puff", fountain).AddComponent<ParticleSystem>();
        burst.Apply(new ParticleLook(Rate: 0, Speed: 1.2f, Lifetime: 1.2f, Size: 0.3f, Color.FromHex("#FFFFFFE0"), Color.FromHex("#BDE8FF00"), EndSizeFactor: 1.8f, Additive: false));
        burst.BurstCount = 14;
        burst.Duration = 1.5f;
        burst.Drag = 1.5f;
    }
}
