/*
 * Builds a GameManager purely from JSON, raises the lose event and follows the order of the events
 * it raises in turn. The manager listens to levelLoaded as well as raising it after the delay, so
 * one loss leads to a full restart.
 */
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Game.Core;

public sealed class GameManagerSceneDataTests
{
    // The loss handler shares its name with the base class's lose event: scene data must reach both.
    private const string Scene = """
        {
          "assets": [
            {"id": "delay", "type": "FloatVariable", "value": 0.5},
            {"id": "levelLoaded", "type": "GameEvent"},
            {"id": "show", "type": "GameEvent"},
            {"id": "hide", "type": "GameEvent"},
            {"id": "gameplay", "type": "GameEvent"},
            {"id": "failed", "type": "GameEvent"},
            {"id": "lose", "type": "GameEvent"}
          ],
          "objects": [
            {"id": "game", "components": [
              {"type": "GameManager", "OnGameplayStart": "@gameplay", "OnLevelFail": "@failed",
               "delayBeforeRestartLevel": "@delay", "LevelLoadedEvent": "@levelLoaded",
               "showTutorial": "@show", "hideTutorial": "@hide"}
            ], "listen": [
              {"event": "@levelLoaded", "component": "GameManager", "method": "OnLevelLoaded"},
              {"event": "@lose", "component": "GameManager", "method": "LevelFail"},
              {"event": "@lose", "component": "GameManager", "method": "OnLevelFail"}
            ]}
          ]
        }
        """;

    [Fact]
    public void GameManagerWrittenAsSceneData_ReportsTheLossAndRestartsAfterTheDelay()
    {
        using var engine = GameTestKit.QuietEngine();
        var scene = engine.LoadSceneData("game.json", Scene);
        var events = new EventLog();
        // The watched events have to be attached before the first tick, so that the check after
        // the loss also proves nothing was raised earlier.
        foreach (var id in new[] { "levelLoaded", "show", "gameplay", "failed" })
        {
            events.Watch(scene.Asset<GameEvent>(id));
        }

        engine.Tick(0.05f);
        scene.Asset<GameEvent>("lose").Raise();
        // The failure is reported at once, within the raise itself; the restart events must not
        // appear until the delay has run.
        Assert.Equal(["failed"], events.Raised);

        // The delay asset is 0.5 seconds, so 0.6 passes it with two ticks of 0.05 to spare.
        engine.TickSeconds(0.6, 0.05f);
        // The watcher was attached after the scene's own listener, so the restart is logged after its listeners ran.
        Assert.Equal(["failed", "show", "gameplay", "levelLoaded"], events.Raised);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
