/*
 * Builds the showcase scene, runs it for one simulated second and checks that it logs no error and
 * holds a skinned mesh, lines, live particles, a light, shadows, a main camera and a transparent
 * material.
 */
using Palmstrike.Desktop;
using Palmstrike.Desktop.Scenes;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Desktop;

public sealed class ShowcaseSceneTests
{
    [Fact]
    public void Showcase_RunsCleanly_AndHoldsEveryKindOfDrawing()
    {
        using var engine = new Engine();
        engine.Log.WriteToConsole = false;
        ShowcaseScene.BuildScene(engine, new GameOptions());

        // Particles need time to be emitted, so the scene runs before it is inspected.
        engine.TickFrames(60, 1f / 60f);

        Assert.Equal(0, engine.Log.ErrorCount);
        var rendering = engine.Rendering;
        var skinned = Assert.Single(rendering.MeshRenderers.OfType<SkinnedMeshRenderer>());
        Assert.Equal(50f, skinned.GetBlendShapeWeight(0));
        Assert.NotEmpty(rendering.Lines);
        Assert.Contains(rendering.ParticleSystems, system => system.ParticleCount > 0);
        Assert.NotNull(rendering.MainLight);
        Assert.NotNull(rendering.Shadows);
        Assert.NotNull(engine.Cameras.Main);
        Assert.Contains(rendering.MeshRenderers, r => r.SharedMaterials.Any(m => m.IsTransparent));
    }
}
