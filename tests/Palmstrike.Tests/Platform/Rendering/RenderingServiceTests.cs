/*
 * Checks what the engine's rendering service offers for drawing and how line and fade components
 * behave. Components enter and leave the service's lists as they are enabled, disabled,
 * deactivated or destroyed, without the tests registering anything. Primitive meshes come from the
 * same service and are shared between users of the same shape and size. The fade and line tests
 * cover state that is easily lost: progress held in a material, and points kept through a resize.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Platform.Rendering;

public sealed class RenderingServiceTests
{
    [Fact]
    public void DrawLists_FollowEnablingDisablingAndDestruction()
    {
        using var engine = new Engine();
        var shape = engine.Scene.CreateObject("Shape");
        var renderer = shape.AddComponent<MeshRenderer>();
        var line = shape.AddComponent<LineRenderer>();
        var light = shape.AddComponent<Light>();
        Assert.Equal([renderer], engine.Rendering.MeshRenderers);
        Assert.Equal([line], engine.Rendering.Lines);
        Assert.Same(light, engine.Rendering.MainLight);

        renderer.Enabled = false;
        // The renderer is now off for two reasons, its own flag and its inactive object; the line
        // and the light only for the second.
        shape.SetActive(false);
        Assert.Empty(engine.Rendering.MeshRenderers);
        Assert.Empty(engine.Rendering.Lines);
        Assert.Null(engine.Rendering.MainLight);

        shape.SetActive(true);
        // Activating the object does not undo the renderer's own Enabled = false, so it stays out
        // until that is set as well.
        Assert.Empty(engine.Rendering.MeshRenderers);
        renderer.Enabled = true;
        Assert.Equal([renderer], engine.Rendering.MeshRenderers);

        engine.Scene.Destroy(shape);
        // Destruction is checked after a tick, not straight after the call.
        engine.Tick(0.02f);
        Assert.Empty(engine.Rendering.MeshRenderers);
        Assert.Empty(engine.Rendering.Lines);
    }

    [Fact]
    public void Primitives_AreSharedPerShapeAndSize_AndInstancesShareTheirMesh()
    {
        using var engine = new Engine();
        var template = engine.Scene.CreateTemplate("Crate");
        var filter = template.AddComponent<MeshFilter>();
        filter.Primitive = MeshPrimitive.Box;
        filter.Size = new Vector3(2, 1, 1);

        var first = engine.Scene.Instantiate(template).GetComponent<MeshFilter>()!;
        var second = engine.Scene.Instantiate(template).GetComponent<MeshFilter>()!;

        Assert.NotNull(first.Mesh);
        Assert.Same(first.Mesh, second.Mesh);
        Assert.Equal(2f, first.Mesh.GetBounds().Max.X * 2, 3);
        // The same shape in another size must be a different mesh, or resizing one object would
        // change others.
        Assert.NotSame(first.Mesh, engine.Rendering.GetPrimitive(MeshPrimitive.Box, Vector3.One));
    }

    [Fact]
    public void ScreenFade_KeepsItsProgressInTheFadeMaterial()
    {
        using var engine = new Engine();
        var material = new Material(ShaderKind.Fade, Color.Black);
        var fade = engine.Scene.CreateObject("Fade").AddComponent<ScreenFade>();
        fade.Material = material;

        fade.Progress = 0.4f;
        Assert.Equal(0.4f, material.GetFloat(Material.ProgressProperty));

        // Writing to the material directly and reading through the fade shows that the fade keeps
        // no progress of its own.
        material.SetFloat(Material.ProgressProperty, 0.9f);
        Assert.Equal(0.9f, fade.Progress);

        fade.Progress = 3f;
        // Progress is limited to 1 before it reaches the material.
        Assert.Equal(1f, material.GetFloat(Material.ProgressProperty));
        Assert.Equal([fade], engine.Rendering.Fades);
    }

    [Fact]
    public void LineRenderer_ResizesKeepingItsPoints_AndMapsLocalPointsToWorld()
    {
        using var engine = new Engine();
        var line = engine.Scene.CreateObject("Line").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        // Three points are given to a line of two, so the third is dropped. Growing to three
        // afterwards adds a zero point rather than bringing UnitZ back.
        line.SetPositions([Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ]);
        line.PositionCount = 3;

        Assert.Equal([Vector3.UnitX, Vector3.UnitY, Vector3.Zero], line.Positions);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));

        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0, 0, 5);
        // With world space off, the local point (1, 0, 0) is moved by the object's position (0, 0,
        // 5).
        Assert.Equal(new Vector3(1, 0, 5), line.GetWorldPosition(0));
    }
}
