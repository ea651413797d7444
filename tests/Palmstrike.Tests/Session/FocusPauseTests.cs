using Corvane.CorvaneUI.Runtime;
using Palmstrike.Session;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Session;

/// <summary>Losing the window's focus pauses a game in play, as the pause button does, and nothing else.</summary>
public sealed class FocusPauseTests : IDisposable
{
    private readonly MainSceneFixture game = new(new GameStart { Level = 1 });

    public FocusPauseTests() => game.Tick(60);

    private bool MenuOpen => game.Asset(GameAssetIds.PauseIsOpen).Value;

    public void Dispose() => game.Dispose();

    [Fact]
    public void InPlay_TheMenuOpens_AndTheGameStops_AndASecondLossLeavesItOpen()
    {
        Assert.True(FocusPause.PauseIfPlaying(game.Engine));
        game.Tick(2);
        Assert.True(MenuOpen);
        Assert.Equal(0f, game.Engine.Time.TimeScale);

        // Already paused: asking again must not press the button a second time (which would resume).
        Assert.False(FocusPause.PauseIfPlaying(game.Engine));
        game.Tick(30);
        Assert.True(MenuOpen);
    }

    [Fact]
    public void WithThePauseButtonGone_AsOnTheEndPanels_NothingIsPressed()
    {
        var pause = game.Engine.Scene.FindObjectOfType<PauseMangerBehaviour>()!;
        pause.imageButtonPause.SceneObject.SetActive(false);

        Assert.False(FocusPause.PauseIfPlaying(game.Engine));
        game.Tick(2);
        Assert.False(MenuOpen);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }
}
