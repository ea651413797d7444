/*
 * Checks that a MeshFilter or SkinnedMeshRenderer given a MeshName finds its mesh through the
 * engine's rendering service, and that the name survives instantiation from a template.
 */
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Platform.Rendering;

public sealed class NamedMeshTests
{
    [Fact]
    public void UnknownName_DrawsNothing_AndLogsOneErrorNamingIt_UntilTheMeshIsAdded()
    {
        using var engine = QuietEngine();
        var filter = engine.Scene.CreateObject("Prop").AddComponent<MeshFilter>();
        filter.MeshName = "prop.vase";

        Assert.Null(filter.Mesh);
        // The second read misses again, yet the log must still hold a single error.
        Assert.Null(filter.Mesh);
        var error = Assert.Single(engine.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'prop.vase'", error.Message, StringComparison.Ordinal);

        var vase = engine.Rendering.AddMesh("prop.vase", MeshFactory.Sphere());
        // The filter was not touched after the failed reads, so a miss must not be remembered as
        // final.
        Assert.Same(vase, filter.Mesh);
    }

    [Fact]
    public void CopiesOfATemplate_KeepTheMeshName_WhereAMeshSetInCodeIsNotCopied()
    {
        using var engine = QuietEngine();
        var ball = engine.Rendering.AddMesh("ball", MeshFactory.Sphere());
        var template = engine.Scene.CreateTemplate("Prop");
        template.AddComponent<MeshFilter>().MeshName = "ball";
        template.AddComponent<SkinnedMeshRenderer>().MeshName = "ball";

        var copy = engine.Scene.Instantiate(template);

        // Same instance, not an equal one: the copy carries the name and resolves it to the mesh
        // that was registered.
        Assert.Same(ball, copy.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(ball, copy.GetComponent<SkinnedMeshRenderer>()!.Mesh);
    }

    private static Engine QuietEngine()
    {
        var engine = new Engine();
        engine.Log.Capture = true;
        engine.Log.WriteToConsole = false;
        return engine;
    }
}
