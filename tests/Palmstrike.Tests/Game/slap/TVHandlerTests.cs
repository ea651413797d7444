/*
 * Checks that TVHandler replaces the material in slot 1 of its renderer with the win or lose
 * screen and leaves the body in slot 0 looking the same. Television builds the renderer from the
 * given materials and subscribes OnWin and OnLose to the fixture's events, so raising an event
 * drives the handler.
 */
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Game.Slap;

public sealed class TVHandlerTests : IDisposable
{
    private readonly TargetFixture level = new();
    private readonly Material body = new(ShaderKind.Lit, new Color(0.2f, 0.2f, 0.2f)) { Name = "TV Body" };
    private readonly Material screen = new(ShaderKind.Unlit, Color.Black) { Name = "TV Screen" };
    private readonly Material winScreen = new(ShaderKind.Unlit, Color.Green) { Name = "Win Screen" };
    private readonly Material loseScreen = new(ShaderKind.Unlit, Color.Red) { Name = "Lose Screen" };

    public void Dispose() => level.Dispose();

    [Fact]
    public void LoseThenRestartThenWin_LeavesTheWinScreen_AndTheBodyAsItWas()
    {
        var (_, renderer) = Television(body, screen);

        level.Lose.Raise();
        Assert.Same(loseScreen, renderer.SharedMaterials[1]);

        level.LevelLoaded.Raise();
        level.Tick(3);
        // Television subscribes nothing to the level load, and the lose screen has to stay until
        // the next verdict.
        Assert.Same(loseScreen, renderer.SharedMaterials[1]);

        level.Win.Raise();
        level.Tick();

        Assert.Equal(2, renderer.SharedMaterials.Count);
        Assert.Same(winScreen, renderer.SharedMaterials[1]);
        // Compared by shader and colour rather than by identity, so a copy of the body material
        // would pass too.
        var bodySlot = renderer.SharedMaterials[0];
        Assert.Equal((body.Shader, body.Color), (bodySlot.Shader, bodySlot.Color));

        // The shared assets themselves are never changed, so other televisions keep their look.
        Assert.Equal(Color.Black, screen.Color);
        Assert.Equal(0, level.Engine.Log.ErrorCount);
    }

    [Fact]
    public void ARendererWithoutAScreenSlot_KeepsItsMaterials_AndTheFaultIsLogged()
    {
        // With the body alone there is no slot 1 to replace. The failure must surface as a single
        // logged error naming TVHandler, not as an exception out of Raise.
        var (_, renderer) = Television(body);

        level.Win.Raise();
        level.Tick();

        Assert.Single(renderer.SharedMaterials);
        Assert.Same(body, renderer.SharedMaterials[0]);
        var error = Assert.Single(level.Engine.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("TVHandler", error.Message, StringComparison.Ordinal);
    }

    private (TVHandler Handler, MeshRenderer Renderer) Television(params Material[] materials)
    {
        MeshRenderer renderer = null!;
        var tv = level.Add<TVHandler>("Television", (h, sceneObject) =>
        {
            renderer = sceneObject.AddComponent<MeshRenderer>();
            renderer.SharedMaterials = [.. materials];
            h.winMaterial = winScreen;
            h.loseMaterial = loseScreen;
        });
        level.Win.Subscribe(tv.OnWin);
        level.Lose.Subscribe(tv.OnLose);
        return (tv, renderer);
    }
}
