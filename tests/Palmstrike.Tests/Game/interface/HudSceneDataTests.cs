/*
 * Loads a complete HUD from JSON and drives it with events alone, proving that scene data can
 * replace wiring in code. The data declares assets, an object tree, component fields and the
 * listen entries that connect events to component methods. The test raises levelLoaded, then slap,
 * then lose, in the order a level runs, and reads the labels, arrow and bubble after each stage.
 */
using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.UI;

namespace Palmstrike.Tests.Game.Interface;

public sealed class HudSceneDataTests
{
    /// <summary>
    /// In component fields and listen entries, a leading # names an object of this scene and a
    /// leading @ names an asset. The exception is loseStringColor, where # starts a hex colour. The
    /// ids here must match those the test looks up.
    /// </summary>
    private const string Scene = """
        {
          "assets": [
            {"id": "currentSpeed", "type": "FloatVariable", "value": 0},
            {"id": "levelsPlayed", "type": "IntVariable", "value": 3},
            {"id": "hideAtEnd", "type": "BoolConstant", "value": true},
            {"id": "currentLevel", "type": "LevelSettings", "speedToWin": 22.5, "loseString": "Weak!", "loseStringColor": "#FF8000"},
            {"id": "levelLoaded", "type": "GameEvent"},
            {"id": "slap", "type": "GameEvent"},
            {"id": "lose", "type": "GameEvent"}
          ],
          "objects": [
            {"id": "winArea", "tag": "WinArea", "position": [0, 0, 0]},
            {"id": "target", "tag": "SceneObject", "position": [4, 0, 2]},
            {"id": "hud", "components": [{"type": "Canvas"}], "children": [
              {"id": "speed", "components": [{"type": "TextLabel"}]},
              {"id": "winSpeed", "components": [{"type": "TextLabel"}]},
              {"id": "bubble", "children": [{"id": "loseText", "components": [{"type": "TextLabel"}]}]},
              {"id": "arrow", "rotation": [0, 0, 45], "children": [{"id": "arrowGraphic", "components": [{"type": "Image"}]}]},
              {"id": "levelLabel", "components": [
                {"type": "TextLabel"},
                {"type": "UpdateLabelBehaviour", "label": "#levelLabel", "isToHideAtLevelEnd": "@hideAtEnd", "levelPlaying": "@levelsPlayed"}
              ], "listen": [
                {"event": "@levelLoaded", "component": "UpdateLabelBehaviour", "method": "ShowLabel"},
                {"event": "@lose", "component": "UpdateLabelBehaviour", "method": "HideLabel"}
              ]}
            ]},
            {"id": "gameplay", "components": [
              {"type": "UiManager", "currentSpeed": "#speed", "winSpeed": "#winSpeed", "loseText": "#loseText",
               "bubble": "#bubble", "directionArrow": "#arrow", "currentSpeedValue": "@currentSpeed",
               "currentLevelSetting": "@currentLevel"}
            ], "listen": [
              {"event": "@levelLoaded", "component": "UiManager", "method": "OnLevelLoad"},
              {"event": "@slap", "component": "UiManager", "method": "OnSlap"},
              {"event": "@lose", "component": "UiManager", "method": "OnLose"}
            ]}
          ]
        }
        """;

    [Fact]
    public void HudWrittenAsSceneData_AnswersTheLevelChain()
    {
        using var engine = GameTestKit.QuietEngine();
        var scene = engine.LoadSceneData("hud.json", Scene);
        engine.Tick(HudFixture.Frame);
        TextLabel Label(string id) => scene.Object(id).GetComponent<TextLabel>()!;

        // One event reaches two listeners: UiManager writes the speed to win and hides the bubble,
        // while UpdateLabelBehaviour writes the level label from levelsPlayed.
        scene.Asset<GameEvent>("levelLoaded").Raise();
        Assert.Equal("22.5MPH", Label("winSpeed").Text);
        Assert.Equal("level 3", Label("levelLabel").Text);
        Assert.False(scene.Object("bubble").ActiveSelf);
        // The target is at (4, 0, 2) from a win area at the origin. Depth is ignored, so the arrow
        // must look along plain +X, whatever its starting turn of 45 degrees.
        VectorAssert.Near(Vector3.UnitX, scene.Object("arrow").Transform.Forward);

        // The speed must be stored before slap is raised, since the handler reads it then; 9.4 is
        // rounded up to 10.
        scene.Asset<FloatVariable>("currentSpeed").Value = 9.4f;
        scene.Asset<GameEvent>("slap").Raise();
        scene.Asset<GameEvent>("lose").Raise();
        // The bubble takes one second to grow, so 1.1 seconds lets it reach exactly full scale.
        engine.TickSeconds(1.1, HudFixture.Frame);

        Assert.Equal("10MPH", Label("speed").Text);
        Assert.Equal("Weak!", Label("loseText").Text);
        Assert.Equal(Color.FromHex("#FF8000"), Label("loseText").Color);
        // The tint lands on the Image of the arrow's child, because the arrow object itself has
        // none.
        Assert.Equal(Color.Red, scene.Object("arrowGraphic").GetComponent<Image>()!.Color);
        Assert.Equal(Vector3.One, scene.Object("bubble").Transform.LocalScale);
        // Lose empties this label because hideAtEnd is true.
        Assert.Equal(string.Empty, Label("levelLabel").Text);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
