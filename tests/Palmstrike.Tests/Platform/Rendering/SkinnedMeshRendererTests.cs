/*
 * Checks how SkinnedMeshRenderer turns blend shape weights into a deformed mesh while the shared
 * mesh stays untouched. Most tests start from Tower, a box with one "Lean" shape; the copy tests
 * use a cylinder primitive from a template instead. The Mesh property is the result to watch: it
 * is the shared mesh while the weight is zero and a mesh of the renderer's own once it is not.
 * Version tells whether that mesh has changed since it was last read.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Platform.Rendering;

public sealed class SkinnedMeshRendererTests
{
    /// <summary>
    /// The caller owns the returned engine and must dispose it.
    /// </summary>
    private static (Engine Engine, SkinnedMeshRenderer Renderer, Mesh Mesh) Tower()
    {
        var engine = new Engine();
        var mesh = MeshFactory.Box(new Vector3(1, 2, 1));
        var lean = new Vector3[mesh.VertexCount];
        for (var i = 0; i < lean.Length; i++)
        {
            // The box is 2 high and centred, so Y above zero picks the top corners; at full weight
            // they move 1 along X while the bottom stays.
            lean[i] = mesh.Vertices[i].Y > 0 ? new Vector3(1, 0, 0) : Vector3.Zero;
        }

        mesh.AddBlendShape("Lean", lean);
        var renderer = engine.Scene.CreateObject("Tower").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        return (engine, renderer, mesh);
    }

    [Fact]
    public void Weight_MovesVerticesInProportion_AndLeavesTheSharedMeshAlone()
    {
        var (engine, renderer, mesh) = Tower();
        // This declares a real variable named _, not a discard, so the engine is disposed when the
        // test ends.
        using var _ = engine;

        renderer.SetBlendShapeWeight(0, 50);
        var deformed = renderer.Mesh!;

        Assert.NotSame(mesh, deformed);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // Weights are percentages: 50 gives half the offset, so a top corner at X = 0.5 lands
            // at 1.0.
            var expected = mesh.Vertices[i] + (mesh.Vertices[i].Y > 0 ? new Vector3(0.5f, 0, 0) : Vector3.Zero);
            Assert.Equal(expected, deformed.Vertices[i]);
        }

        Assert.Equal(0.5f, mesh.GetBounds().Max.X);
        renderer.SetBlendShapeWeight(0, 0);
        // Back at zero the renderer hands out the shared mesh itself, not an undeformed copy.
        Assert.Same(mesh, renderer.Mesh);
    }

    [Theory]
    [InlineData(150f, 100f)]
    [InlineData(-20f, 0f)]
    [InlineData(75f, 75f)]
    public void Weight_IsKeptWithinZeroToHundred(float set, float read)
    {
        var (engine, renderer, _) = Tower();
        using var __ = engine;

        // Values beyond the range are pulled to its nearest end without an exception: 150 reads
        // back as 100 and -20 as 0.
        renderer.SetBlendShapeWeight(0, set);

        Assert.Equal(read, renderer.GetBlendShapeWeight(0));
    }

    [Fact]
    public void DeformedMesh_ChangesVersionOnlyWhenAWeightChanges()
    {
        var (engine, renderer, _) = Tower();
        using var __ = engine;
        renderer.SetBlendShapeWeight(0, 40);
        var version = renderer.Mesh!.Version;

        // Setting the weight it already has must not count as a change, or anything that goes by
        // Version would redo its work for nothing.
        renderer.SetBlendShapeWeight(0, 40);
        Assert.Equal(version, renderer.Mesh!.Version);

        renderer.SetBlendShapeWeight(0, 60);
        Assert.NotEqual(version, renderer.Mesh!.Version);
    }

    [Fact]
    public void Copies_ShareTheMesh_AndStartWithTheOriginalsWeights()
    {
        using var engine = new Engine();
        var template = engine.Scene.CreateTemplate("Tower");
        var original = template.AddComponent<SkinnedMeshRenderer>();
        original.Primitive = MeshPrimitive.Cylinder;
        // Index 0 is valid as soon as the primitive is chosen, since its mesh comes with the
        // "Bend" shape.
        original.SetBlendShapeWeight(0, 30);

        var copy = engine.Scene.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        copy.SetBlendShapeWeight(0, 80);

        Assert.Same(original.SharedMesh, copy.SharedMesh);
        Assert.Equal("Bend", copy.SharedMesh!.BlendShapes[0].Name);
        Assert.Equal(30f, original.GetBlendShapeWeight(0));
        Assert.Equal(80f, copy.GetBlendShapeWeight(0));
        // The shared mesh is common to both, but different weights need a deformed mesh each.
        Assert.NotSame(original.Mesh, copy.Mesh);
    }

    [Fact]
    public void ACopyMakesItsBendableMeshAsItWakes_AndTheFirstBendUsesIt_WhileTheTemplateMakesNone()
    {
        using var engine = new Engine();
        var template = engine.Scene.CreateTemplate("Tower");
        var original = template.AddComponent<SkinnedMeshRenderer>();
        original.Primitive = MeshPrimitive.Cylinder;

        var copy = engine.Scene.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        // Read before any weight is set, so a mesh found here was made while the copy woke and not
        // by the first bend. The template has none.
        var prepared = copy.DeformedMesh;

        Assert.Null(original.DeformedMesh);
        Assert.NotNull(prepared);
        // The prepared mesh exists, but with a zero weight the shared one is still the one to
        // draw.
        Assert.Same(copy.SharedMesh, copy.Mesh);
        copy.SetBlendShapeWeight(0, 100);
        // The same instance shows that the first bend fills the prepared mesh and makes no new
        // one.
        Assert.Same(prepared, copy.Mesh);
        Assert.Equal(copy.SharedMesh!.TriangleCount, prepared.TriangleCount);
        Assert.NotEqual(copy.SharedMesh.GetBounds(), prepared.GetBounds());
    }

    [Fact]
    public void UnknownBlendShape_IsReportedWithTheCount()
    {
        var (engine, renderer, _) = Tower();
        using var __ = engine;

        // Tower has a single shape, so index 1 is the first one out of range.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => renderer.SetBlendShapeWeight(1, 10));

        Assert.Contains("has 1 blend shapes", error.Message, StringComparison.Ordinal);
    }
}
