/*
 * Checks the shipped levels in two ways: as bare level files read by a SceneLoader, and inside the
 * main scene that MainSceneFixture starts in a headless engine. The scene tests wait with
 * TickUntil for a level to load, then read shared assets by typed id, or subscribe to events and
 * steer a simulated pointer to play a stroke. Level numbers shown to players count from 1, while
 * the stored index and CurrentLevel count from 0, so expected values often differ by one. Fixtures
 * are built per test, so no progress carries over between them.
 */
using System.Numerics;
using Corvane.LevelManager;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Platform.Storage;
using Palmstrike.Platform.UI;
using Palmstrike.Session;

namespace Palmstrike.Tests.Game.Content;

/// <summary>The shipped game: its level files, its wiring and the level chain as a player runs it.</summary>
public sealed class GameContentTests
{
    public static TheoryData<string> LevelFiles()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the test cases in the same sequence whatever order the file system
        // returns. Only the bare file name is passed on; the test joins it to the levels folder
        // again.
        foreach (var file in Directory.GetFiles(Path.Combine(GameScene.ContentFolder, "levels"), "level*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void EveryLevelFile_LoadsAlone_WithATargetAWinAreaAHandAndItsOwnTuning(string file)
    {
        using var engine = GameTestKit.QuietEngine();
        // This test never goes through GameScene.Load or GameScene.Start, so it registers the
        // generated resources itself, before the loader reads the level.
        GameScene.RegisterGeneratedResources(engine);

        var template = new SceneLoader(engine, GameScene.GameTypes()) { ContentRoot = GameScene.ContentFolder }.LoadTemplate(Path.Combine(GameScene.ContentFolder, "levels", file));

        var objects = Descendants(template).ToList();
        // Assert.Single fails on no match as well as on two, and hands back the one match for the
        // checks that follow.
        var target = Assert.Single(objects, o => o.Tag == "SceneObject");
        Assert.Equal(6, target.Layer);
        Assert.NotNull(target.GetComponent<Collider>());
        var winArea = Assert.Single(objects, o => o.Tag == "WinArea");
        Assert.True(winArea.GetComponent<Collider>()!.IsTrigger);
        Assert.NotNull(winArea.GetComponent<HitDetection>());
        Assert.NotNull(Assert.Single(objects, o => o.Tag == "Hand").GetComponent<HandMovement>());
        var level = template.GetComponent<LevelManager>()!;
        // The level's own tuning and the current settings must be separate objects. Were they one,
        // writing the current settings would overwrite the level's tuning too.
        Assert.NotSame(level.currentLevelSettings, level.myLevelSettings);
        Assert.InRange(level.myLevelSettings.speedToWin, 5f, 60f);
        Assert.False(string.IsNullOrWhiteSpace(level.myLevelSettings.loseString));
        // Catches problems that the load only logs, which no exception would bring to light.
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void LevelList_CoversEveryTargetKindSeveralTimes_FromPlainSwipesUpToTheFastestLast()
    {
        using var game = new MainSceneFixture();
        var levels = game.Asset(GameAssetIds.LevelSet);

        // Counts levels, not components: Any stops at the first match, so a level with two
        // components of one kind adds 1 for it, and a level with two kinds adds 1 to each.
        var kinds = new Dictionary<Type, int>();
        var speeds = new List<float>();
        for (var i = 0; i < levels.Count; i++)
        {
            var template = levels[i];
            speeds.Add(template.GetComponent<LevelManager>()!.myLevelSettings.speedToWin);
            foreach (var kind in new[] { typeof(TVHandler), typeof(WatermelonHandler), typeof(PisaTowerHandler), typeof(FlyHandler), typeof(TolveyBrannHandler) })
            {
                // Compares the exact type, so a class derived from one of these handlers would not
                // be counted as that kind.
                if (Descendants(template).Any(o => o.GetComponents<Component>().Any(c => c.GetType() == kind)))
                {
                    kinds[kind] = kinds.GetValueOrDefault(kind) + 1;
                }
            }
        }

        // The list in the main scene is the level count everything else reads: it names every level
        // file, in play order.
        Assert.Equal(Directory.GetFiles(Path.Combine(GameScene.ContentFolder, "levels"), "*.json").Length, levels.Count);
        // Pairs the zero-based place in the list with the one-based name: levels[4] has to be
        // called "Level 5".
        Assert.Equal(Enumerable.Range(1, levels.Count).Select(n => $"Level {n}"), Enumerable.Range(0, levels.Count).Select(i => levels[i].Name));
        // A kind gets a key only once some level uses it. Without this count, a kind missing from
        // the game would slip past the next check, which sees only the kinds that were found.
        Assert.Equal(5, kinds.Count);
        Assert.All(kinds.Values, count => Assert.True(count >= 4));

        // The first levels fall to a plain swipe (about 24 MPH at most); later ones ask for other
        // things too, so the figure may dip when a new one comes in, but none asks more than the last.
        Assert.All(speeds.Take(3), speed => Assert.True(speed <= 20f));
        // Another level may equal the last one's speed, but none may exceed it.
        Assert.Equal(speeds.Max(), speeds[^1]);
        Assert.True(game.Asset(GameAssetIds.SkippableLevels).Count > 0);
    }

    /// <summary>
    /// Level 5 is the case with a tower in it, so that run also checks the tower's references;
    /// level 1 has none.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void MainScene_BindsEachSharedGroupToOneAsset_AndStartsTheLevel(int startLevel)
    {
        using var game = new MainSceneFixture(new GameStart { Level = startLevel });
        var loaded = 0;
        // Subscribed before the first tick, so that the load, which completes during the ticks, is
        // counted.
        game.Asset(GameAssetIds.LevelLoaded).Subscribe(() => loaded++);

        game.TickUntil(() => loaded == 1);

        // Fetches the scene's only component of a type. A missing or a second one fails here,
        // before any reference is compared.
        T One<T>()
            where T : Component => Assert.Single(game.Engine.Scene.FindObjectsOfType<T>());
        var input = One<InputManager>();
        var movement = One<HandMovement>();
        var sensor = One<SpeedSensor>();
        var charge = One<RechargeHandler>();
        var level = One<LevelManager>();
        var ui = One<UiManager>();
        var camera = One<CameraRefManager>();
        var hit = One<HitDetection>();
        var game2 = One<GameManager>();
        var loader = One<LevelLoaderAsync>();
        var save = One<LevelSaveManager>();
        var bootstrap = One<LevelManagerDebugger>();
        var frames = game.Engine.Scene.FindObjectsOfType<HandleSceneFrame>();

        // These checks compare identity, not value. Two separate assets with equal values would
        // look right at first and drift apart once one side writes.
        Assert.Same(input.inputDirection, movement.inputDirection);
        Assert.Same(movement.allowMove, sensor.allowMovement);
        Assert.Same(sensor.currentSpeed, level.currentSpeed);
        Assert.Same(sensor.currentSpeed, ui.currentSpeedValue);
        Assert.Same(charge.rechargeSpeedMultiplier, sensor.rechargeSpeedMultiplier);
        Assert.Same(charge.rechargePercentage, camera.currentPercentage);
        Assert.Same(charge.rechargePercentage, One<HandFXManager>().chargePercentage);
        Assert.Same(hit.IsHandInsideCorrectArea, level.isInWinArea);
        Assert.Same(level.currentLevelSettings, camera.currentLevelSettings);
        Assert.Same(level.currentLevelSettings, ui.currentLevelSetting);
        Assert.NotSame(level.currentLevelSettings, level.myLevelSettings);
        Assert.Equal(2, frames.Length);
        // The scene has two frames of the same type, told apart by which axis of their viewport
        // limit is 1; each must share the limit variable the recharge handler uses for that axis.
        Assert.Same(charge.limitVariableX, Assert.Single(frames, f => f.viewPortLimit.X == 1f).limitVariable);
        Assert.Same(charge.limitVariableY, Assert.Single(frames, f => f.viewPortLimit.Y == 1f).limitVariable);
        Assert.Same(save.currentLevel, bootstrap.currentLevel.Variable);
        Assert.Same(loader.onLevelLoaded, game2.LevelLoadedEvent);
        Assert.Same(bootstrap.levelSet, save.levelSet);
        Assert.Same(bootstrap.levelSet, loader.levelSet);
        Assert.Same(bootstrap.skippableLevelsIndex, save.SkippableLevelIndexes);
        var towers = game.Engine.Scene.FindObjectsOfType<PisaTowerHandler>();
        Assert.Equal(startLevel == 5, towers.Length == 1);
        foreach (var tower in towers)
        {
            Assert.Same(sensor.currentSpeed, tower.currentSpeed);
            Assert.Same(level.currentLevelSettings, tower.currentLevelSetting);
        }

        Assert.Equal($"Level {startLevel}", game.Level!.Name);
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    [Fact]
    public void ChargedSwipeThroughTheWinArea_WinsLevelOne_AndTheNextLevelButtonLoadsLevelTwo()
    {
        using var game = new MainSceneFixture();
        var outcomes = new List<string>();
        // Win and lose go into one list, so comparing it with a single entry proves both that the
        // outcome came once and that the other never did.
        game.Asset(GameAssetIds.LevelWin).Subscribe(() => outcomes.Add("win"));
        game.Asset(GameAssetIds.LevelLose).Subscribe(() => outcomes.Add("lose"));
        var percentage = game.Asset(GameAssetIds.RechargePercentage);
        var allowMove = game.Asset(GameAssetIds.AllowMove);
        game.TickUntil(() => game.Level is not null);
        var first = game.Level!;
        // A second and a half of game time (90 frames at 1/60 s) passes before the positions used
        // for aiming are read.
        game.Tick(90);

        // Down into the bottom band under the win area, hold there until fully charged.
        var winArea = game.Engine.Scene.FindWithTag("WinArea")!.Transform.Position;
        var target = game.Engine.Scene.FindWithTag("SceneObject")!.Transform.Position;
        var pointer = game.PressIntoChargeBand();

        // The pointer is still held from PressIntoChargeBand, and these ticks do not move it, so
        // the hand stays in the band while the charge fills.
        game.TickUntil(() => percentage.Value >= 1f, 200);

        // Then a fast stroke up through the win area into the target.
        var inWinArea = game.Asset(GameAssetIds.IsInWinArea);
        // Steers at the win area until the hand is inside it, then at the target. A step of 0.05
        // screen heights a frame moves the pointer up to three heights a second. The loop ends
        // once the game takes movement away, or after 120 frames so a failed stroke cannot hang
        // the test.
        for (var i = 0; i < 120 && allowMove.Value; i++)
        {
            game.SteerHand(ref pointer, inWinArea.Value ? target : winArea, 0.05f);
        }

        game.Engine.Input.Simulated.Release();
        // No frame has run since the loop ended, so the win must have been raised during the
        // stroke itself.
        Assert.Equal(["win"], outcomes);
        var speedText = game.Scene.Object("slapSpeed").GetComponent<TextLabel>()!;
        Assert.EndsWith("MPH", speedText.Text, StringComparison.Ordinal);
        Assert.Equal(Palmstrike.Platform.Rendering.Color.Green, speedText.Color);

        var next = game.Scene.Object(GameAssetIds.Objects.NextButton);
        game.TickUntil(() => next.ActiveInHierarchy, 200);

        // The panel pops in; press once it has come to rest. The press is the button's alone: it
        // neither drags the hand that slapped nor touches the charge that won.
        game.Tick(30);
        var charges = 0;
        // Subscribed only now, so the charge that led to the win is not counted, only one that the
        // button press might start.
        game.Asset(GameAssetIds.StartCharge).Subscribe(() => charges++);
        var multiplier = game.Asset(GameAssetIds.RechargeSpeedMultiplier).Value;
        var slapped = game.Hand.Transform.Position;
        game.Click(GameAssetIds.Objects.NextButton, heldFrames: 12);
        // Click runs 13 frames here: one for the press, 11 held and one after the release. The old
        // level must still be current then, so the hand compared below is the one that slapped.
        Assert.Same(first, game.Level);
        VectorAssert.Near(slapped, game.Hand.Transform.Position, 1e-3f);
        Assert.Equal(multiplier, game.Asset(GameAssetIds.RechargeSpeedMultiplier).Value);
        Assert.Equal(0, charges);
        // Waits for the old level's destruction as well as for the new one, since the current
        // level may change before the old object is gone.
        game.TickUntil(() => game.Level is { } level && level != first && first.IsDestroyed);

        // CurrentLevel is an index, so 1 means Level 2; LevelsPlayed counts from 1 and reads 2 for
        // the same level.
        Assert.Equal(1, game.Asset(GameAssetIds.CurrentLevel).Value);
        Assert.Equal(2, game.Asset(GameAssetIds.LevelsPlayed).Value);
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    [Fact]
    public void LazyPushStraightAtTheTarget_Loses_AndTheSameLevelRestarts()
    {
        using var game = new MainSceneFixture();
        var outcomes = new List<string>();
        game.Asset(GameAssetIds.LevelWin).Subscribe(() => outcomes.Add("win"));
        game.Asset(GameAssetIds.LevelLose).Subscribe(() => outcomes.Add("lose"));
        var allowMove = game.Asset(GameAssetIds.AllowMove);
        game.TickUntil(() => game.Level is not null);
        var first = game.Level!;
        game.Tick(90);

        var target = game.Engine.Scene.FindWithTag("SceneObject")!.Transform.Position;
        var pointer = game.OnScreen(game.Hand.Transform.Position);
        game.Engine.Input.Simulated.Press(pointer);
        game.Tick();
        // At 0.004 screen heights a frame the pointer covers at most about a quarter of the height
        // a second, against three in the winning stroke. The limit of 600 frames is ten seconds.
        for (var i = 0; i < 600 && allowMove.Value; i++)
        {
            game.SteerHand(ref pointer, target, 0.004f);
        }

        game.Engine.Input.Simulated.Release();
        Assert.Equal(["lose"], outcomes);
        // Movement being allowed again marks the restart. The level object must be the same one
        // afterwards: a loss resets it in place instead of loading it anew.
        game.TickUntil(() => allowMove.Value, 300);
        Assert.Same(first, game.Level);
        Assert.Equal(0, game.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// The store holds index 5. Asking for level 3 gives index 2, a reset gives 0, and asking for
    /// nothing continues at 5, which is Level 6.
    /// </summary>
    [Theory]
    [InlineData(3, false, 2)]
    [InlineData(null, true, 0)]
    [InlineData(null, false, 5)]
    public void StartUp_ContinuesTheStoredLevel_UnlessALevelOrAResetIsAsked(int? level, bool reset, int expectedIndex)
    {
        var folder = Directory.CreateTempSubdirectory("palmstrike-start-").FullName;
        try
        {
            // The first store is committed and disposed before the second opens the same folder,
            // so the game reads what really reached the disk.
            using (var stored = StoredSettings.Open(folder, new Palmstrike.Platform.Diagnostics.Log { WriteToConsole = false }))
            {
                stored.SetInt("LevelIndex", 5);
                stored.Commit();
            }

            // Both are disposed when the try block ends, the game before its settings, so they are
            // closed by the time the folder is deleted.
            using var settings = StoredSettings.Open(folder, new Palmstrike.Platform.Diagnostics.Log { WriteToConsole = false });
            using var game = new MainSceneFixture(new GameStart { Level = level, ResetProgress = reset }, settings);
            game.TickUntil(() => game.Level is not null);

            Assert.Equal(expectedIndex, game.Asset(GameAssetIds.CurrentLevel).Value);
            Assert.Equal($"Level {expectedIndex + 1}", game.Level!.Name);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>By play: every level once, then round again from the third (the first two only teach).</summary>
    public static TheoryData<int, int> LevelsReachedInPlay()
    {
        // Later rounds hold n - 2 levels, so a number above n shows level 3 + (asked - n - 1) % (n
        // - 2). With n = 10, 11 shows 3, 12 shows 4, 18 shows 10 and 19 shows 3 again.
        var n = MainSceneFixture.LevelCount;
        return new TheoryData<int, int> { { 1, 1 }, { n, n }, { n + 1, 3 }, { n + 2, 4 }, { (2 * n) - 2, n }, { (2 * n) - 1, 3 } };
    }

    [Theory]
    [MemberData(nameof(LevelsReachedInPlay))]
    public void LevelOption_StartsAtTheLevelAPlayerReachesAsThatNumber(int asked, int shown)
    {
        using var game = new MainSceneFixture(new GameStart { Level = asked });
        game.TickUntil(() => game.Level is not null);

        Assert.Equal($"Level {shown}", game.Level!.Name);
        // The count keeps the number asked for, even where the level shown has wrapped round.
        Assert.Equal(asked, game.Asset(GameAssetIds.LevelsPlayed).Value);
    }

    [Fact]
    public void LevelOption_OverASaveFurtherOn_ShowsTheLevelAskedFor()
    {
        using var settings = new StoredSettings();
        // Stands for a save at Level 5; the option has to override both the index and the played
        // count.
        settings.SetInt("LevelIndex", 4);
        settings.SetInt("LevelIndexPlayed", 5);
        using var game = new MainSceneFixture(new GameStart { Level = 1 }, settings);
        game.TickUntil(() => game.Level is not null);

        Assert.Equal("Level 1", game.Level!.Name);
        Assert.Equal(1, game.Asset(GameAssetIds.LevelsPlayed).Value);
    }

    [Fact]
    public void RestartAfterALoss_KeepsTheTelevisionsLoseScreen()
    {
        using var game = new MainSceneFixture();
        game.Tick(5);
        var screen = game.Engine.Scene.FindWithTag("SceneObject")!.GetComponent<Palmstrike.Platform.Rendering.MeshRenderer>()!;

        // Raises the loss and the load that follows it by hand, without playing a stroke, so only
        // the listeners' response to this order of events is tested.
        game.Asset(GameAssetIds.LevelLose).Raise();
        game.Asset(GameAssetIds.LevelLoaded).Raise();
        game.Tick(5);

        Assert.Equal("mat.tv.screen.lose", screen.SharedMaterials[1].Name);
    }

    /// <summary>
    /// Walks the tree depth first, the root included, by its transforms, so it also serves
    /// templates that a search of the running scene would not cover. It is lazy: each enumeration
    /// walks again, and Any stops the walk at its first match.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
        {
            foreach (var below in Descendants(child.SceneObject))
            {
                yield return below;
            }
        }
    }
}
