/*
 * Checks that each art template in the content folder gives the same object tree as its build
 * function in ArtTemplatesCommand, and that a hand instantiated from its template still animates.
 * Files feeds the theory one file name per template; the test loads that file and runs the
 * matching build in the same engine, then compares the two trees as lines of text. Describe, Walk,
 * Round and F produce those lines, and ContentRoot finds the folder to load from. Both tests call
 * GameArt.Register on the engine before they make a tree.
 */
using System.Numerics;
using Palmstrike.Desktop;
using Palmstrike.Platform;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Session;

namespace Palmstrike.Tests.Game.Art;

/// <summary>The shipped art templates are what the art code builds, and they load as the game loads content.</summary>
public sealed class ArtTemplateFileTests
{
    public static TheoryData<string> Files()
    {
        var files = new TheoryData<string>();
        foreach (var template in ArtTemplatesCommand.Templates)
        {
            files.Add(template.File);
        }

        return files;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void ShippedTemplate_LoadsToTheSameTreeTheCodeBuilds(string file)
    {
        using var engine = GameTestKit.QuietEngine();
        GameArt.Register(engine);
        // Single throws unless exactly one template has this file name, so the names in the list
        // have to be unique.
        var build = ArtTemplatesCommand.Templates.Single(t => t.File == file).Build;
        var loaded = new SceneLoader(engine, GameScene.GameTypes()).LoadTemplate(Path.Combine(ContentRoot(), "art", file));
        var built = build(engine.Scene);

        Assert.Equal(Describe(built), Describe(loaded));
        // A problem that is only logged could leave both trees equal, so the error count is
        // checked as well.
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void HandFromTheTemplate_PosesItsFingersLikeTheCodeBuiltOne()
    {
        using var engine = GameTestKit.QuietEngine();
        GameArt.Register(engine);
        var template = new SceneLoader(engine, GameScene.GameTypes()).LoadTemplate(Path.Combine(ContentRoot(), "art", "hand.json"));
        var hand = engine.Scene.Instantiate(template);
        var tip = hand.Transform.Find("Wrist/Palm/MiddleBase/MiddleTip")!;

        hand.GetComponent<Palmstrike.Platform.Animation.Animator>()!.SetTrigger("Charge");
        // 90 ticks of 1/60 s give the charge animation 1.5 seconds to bend the fingers.
        for (var i = 0; i < 90; i++)
        {
            engine.Tick(1 / 60f);
        }

        var palm = hand.Transform.Find("Wrist/Palm")!;
        // The finger's joint has to hold on to this instance's palm; a reference still pointing at
        // the template's palm would fail here.
        Assert.Same(palm.SceneObject.GetComponent<Rigidbody>(), tip.Parent!.SceneObject.GetComponent<ConfigurableJoint>()!.ConnectedBody);
        // The point 0.3 along the fingertip's own Y axis, measured in the palm's space, must lie
        // at least 0.15 along the palm's Z.
        Assert.InRange(palm.InverseTransformPoint(tip.TransformPoint(new Vector3(0, 0.3f, 0))).Z, 0.15f, 1f);
    }

    /// <summary>One line an object: its path, active flag, rounded pose and its components with what they draw.</summary>
    private static List<string> Describe(SceneObject root)
    {
        var lines = new List<string>();
        Walk(root.Transform, string.Empty, lines);
        return lines;
    }

    /// <summary>
    /// Writes an object before its children and takes the children in order, so a changed sibling
    /// order counts as a difference.
    /// </summary>
    private static void Walk(Transform transform, string path, List<string> lines)
    {
        var sceneObject = transform.SceneObject;
        // Only the root has an empty path, and its pose is left out, so where the whole tree
        // stands does not matter.
        var pose = path.Length == 0 ? string.Empty : $"{Round(transform.LocalPosition)} {Round(transform.LocalRotation)} {Round(transform.LocalScale)}";
        var parts = sceneObject.Components.Select(c => c switch
        {
            MeshFilter filter => $"MeshFilter {filter.MeshName}",
            Renderer renderer => $"{c.GetType().Name} {string.Join('+', renderer.SharedMaterials.Select(m => m.Name))}",
            _ => c.GetType().Name,
        });
        lines.Add($"{path}/{sceneObject.Name} {sceneObject.ActiveSelf} {pose} [{string.Join(", ", parts)}]");
        foreach (var child in transform.Children)
        {
            Walk(child, path + "/" + sceneObject.Name, lines);
        }
    }

    private static string Round(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";

    private static string Round(Quaternion q)
    {
        // q and -q are the same turn.
        var sign = q.W < 0 ? -1 : 1;
        // For example (0, 0.71, 0, -0.71) is written as (0, -0.71, 0, 0.71).
        return $"({F(sign * q.X)}, {F(sign * q.Y)}, {F(sign * q.Z)}, {F(sign * q.W)})";
    }

    // Adding zero turns a rounded -0 into 0, so signs of nothing do not count as differences.
    private static string F(float value) => (MathF.Round(value, 2) + 0f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file, and throws once
    /// there is no parent left.
    /// </summary>
    private static string ContentRoot()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Palmstrike.slnx")))
            {
                return Path.Combine(directory.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("The content folder was not found above " + AppContext.BaseDirectory);
    }
}
