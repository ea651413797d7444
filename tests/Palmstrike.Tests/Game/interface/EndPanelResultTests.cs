/*
 * Runs the game with its built-in player until the second level loads, then measures what filling
 * the win and lose panels allocates on this thread. The order matters: both panels are filled once
 * on the first level, and the expected strings are built only after the measurement, so that
 * neither cost is counted.
 */
using System.Globalization;
using Palmstrike.Platform;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Shared;
using Palmstrike.Session;

namespace Palmstrike.Tests.Game.Interface;

/// <summary>The end panels' texts in the shipped game, played by the built-in player.</summary>
public sealed class EndPanelResultTests
{
    [Fact]
    public void EndPanels_HaveEachLevelsTextsReadyAsItLoads_SoShowingThemAllocatesNothing()
    {
        using var engine = new Engine(new EngineOptions { FixedDeltaTime = 0.02f });
        engine.Log.WriteToConsole = false;
        engine.Screen.Width = GameScene.DefaultWidth;
        engine.Screen.Height = GameScene.DefaultHeight;
        var scene = GameScene.Start(engine, new GameStart { Autoplay = true });
        var levelsPlayed = scene.Asset(GameAssetIds.LevelsPlayed);
        var secondLevelLoaded = false;
        // The flag is only ever set, so a later load cannot clear it before the loop looks.
        scene.Asset(GameAssetIds.LevelLoaded).Subscribe(() => secondLevelLoaded |= levelsPlayed.Value == 2);
        var win = engine.Scene.Find("Win Panel")!.GetComponent<EndPanelResult>()!;
        var lose = engine.Scene.Find("Lose Panel")!.GetComponent<EndPanelResult>()!;

        // Shown once on the first level, so only the texts of a level not seen before remain to be made.
        engine.TickFrames(120, 1f / 60f);
        win.Fill();
        lose.Fill();
        // At most 3600 frames of 1/60 second, one minute of game time, for the player to reach
        // level 2.
        for (var frame = 0; frame < 3600 && !secondLevelLoaded; frame++)
        {
            engine.Tick(1f / 60f);
        }

        Assert.True(secondLevelLoaded, "the built-in player should reach the second level");
        // Only the two Fill calls may stand between the two readings, since anything else this
        // thread allocates there would be counted against them.
        var before = GC.GetAllocatedBytesForCurrentThread();
        win.Fill();
        lose.Fill();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var beat = "BEAT " + scene.Asset(GameAssetIds.CurrentLevelSettings).speedToWin.ToString(CultureInfo.InvariantCulture) + "MPH";
        Assert.Equal(("LEVEL 2 CLEAR!", beat), (win.title.Text, win.toBeat.Text));
        Assert.Equal(("TRY AGAIN", beat), (lose.title.Text, lose.toBeat.Text));
        Assert.Equal(0, bytes);
    }
}
