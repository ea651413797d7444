/*
 * Pins down the timing and the replacement rules of the level chain, frame by frame, on the
 * fixture's in-code scene. A request in frame n removes the old level, the new one is created in
 * frame n + 1, and the event follows in frame n + 2; the very first load has nothing to remove and
 * is one frame shorter. Some tests go through the bootstrap and so through the save component,
 * while others call the loader directly to isolate its behaviour. The remaining tests cover
 * waiting for a signal, a forced level, missing helpers and an index outside the list.
 */
namespace Palmstrike.Tests.Game.Levels;

public sealed class LevelChainTests
{
    [Fact]
    public void FirstStart_InstantiatesInTheRequestFrame_AndAnnouncesOneFrameLater()
    {
        using var chain = new LevelChainFixture();

        chain.Tick();
        var first = Assert.Single(chain.Instances);
        Assert.Equal(1, first.CreatedFrame);
        Assert.Same(first.SceneObject, chain.CurrentLevelObject.Value);
        // Creation and announcement are separate steps: in frame 1 the level already exists and is
        // current, but listeners have not been told.
        Assert.Empty(chain.Loads);

        chain.Tick();
        var loaded = Assert.Single(chain.Loads);
        Assert.Equal(2, loaded.Frame);
        Assert.Equal("Level 0", loaded.Level);

        // The level's tuning was made current at its creation, before anyone heard of the load.
        Assert.Equal(10f, loaded.SpeedToWin);
        // The count begins at 1 on a first start, while the stored index begins at 0.
        Assert.Equal(1, chain.LevelsPlayed.Value);
        Assert.Equal(0, chain.Engine.Settings.GetInt("LevelIndex"));
        Assert.Equal(0, chain.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// With five frames run beforehand, the request falls in frame 6, the new instance is made in
    /// frame 7 and the event comes in frame 8. The three frames of the name include the request's
    /// own.
    /// </summary>
    [Fact]
    public void NextLevel_DestroysTheOldLevelFirst_AndTakesThreeFramesFromRequestToEvent()
    {
        using var chain = new LevelChainFixture();
        chain.Tick(5);
        var old = chain.Instances[0];
        var countStoredWhenIndexWas = new List<int>();
        // Subscribed after the opening load, so the list receives only the second request. It
        // captures the stored count at the moment the index is handed to the loader.
        chain.DataLoaded.Subscribe(_ => countStoredWhenIndexWas.Add(chain.Engine.Settings.GetInt("LevelIndexPlayed")));

        chain.InNextFrame(chain.Bootstrap.NextLevelRaise);
        var requestFrame = chain.FrameCount;
        Assert.Single(chain.Loads);
        chain.Tick(2);

        Assert.Equal(2, chain.Loads.Count);
        var loaded = chain.Loads[1];
        Assert.Equal(requestFrame + 2, loaded.Frame);
        Assert.Equal("Level 1", loaded.Level);
        Assert.Equal(20f, loaded.SpeedToWin);
        Assert.Equal(1, loaded.LiveLevels);

        var next = chain.Instances[1];
        Assert.True(old.IsDestroyed);
        Assert.Equal(requestFrame + 1, next.CreatedFrame);
        Assert.Equal(1, next.LiveLevelsAtCreation);
        Assert.Equal(1, chain.CurrentLevel.Value);
        Assert.Equal(2, chain.LevelsPlayed.Value);
        Assert.Equal(2, chain.Engine.Settings.GetInt("LevelIndexPlayed"));

        // The new-level count lands before the index is normalised and handed on.
        Assert.Equal([2], countStoredWhenIndexWas);
    }

    /// <summary>
    /// Moves to Level 1 before reloading, because a reload of Level 0 would look the same as a fall
    /// back to the start. The instance must be a new object while index and count stay as they
    /// were.
    /// </summary>
    [Fact]
    public void ReloadLevelRaise_BuildsAFreshInstanceOfTheSameLevel_WithoutCountingIt()
    {
        using var chain = new LevelChainFixture();
        chain.Tick(3);
        chain.InNextFrame(chain.Bootstrap.NextLevelRaise);
        chain.Tick(3);
        var played = chain.LevelsPlayed.Value;
        var before = chain.Instances[^1];

        chain.InNextFrame(chain.Bootstrap.ReloadLevelRaise);
        chain.Tick(2);

        var after = chain.Instances[^1];
        Assert.NotSame(before, after);
        Assert.True(before.IsDestroyed);
        Assert.Equal("Level 1", after.SceneObject.Name);
        Assert.Same(after.SceneObject, chain.CurrentLevelObject.Value);
        Assert.Equal(played, chain.LevelsPlayed.Value);
        Assert.Equal("Level 1", chain.Loads[^1].Level);
        Assert.Single(chain.LiveLevels());
    }

    /// <summary>
    /// The first request falls in frame 4. With 1 the second follows in frame 5; with 2 it comes in
    /// frame 6, the very frame in which Level 1 would be announced, and must still prevent that.
    /// Level 1 may therefore be created, but it is never announced and does not survive.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void RequestDuringALoad_ReplacesIt_SoOneLevelIsLeftAndAnnouncedOnce(int framesBetween)
    {
        using var chain = new LevelChainFixture();
        chain.Tick(3);

        // 0: both in one frame; 1: while the old level is being removed; 2: after the first copy was made.
        if (framesBetween == 0)
        {
            chain.InNextFrame(() =>
            {
                chain.Loader.StartLoadingLevel(1);
                chain.Loader.StartLoadingLevel(2);
            });
        }
        else
        {
            chain.InNextFrame(() => chain.Loader.StartLoadingLevel(1));
            // For a value of 1 this runs zero frames, which puts the two requests in neighbouring
            // frames.
            chain.Tick(framesBetween - 1);
            chain.InNextFrame(() => chain.Loader.StartLoadingLevel(2));
        }

        // Two frames are enough for the last load; the others give a wrongly surviving first load
        // time to show up.
        chain.Tick(4);

        var live = Assert.Single(chain.LiveLevels());
        Assert.Equal("Level 2", live.Name);
        Assert.Same(live, chain.CurrentLevelObject.Value);
        Assert.Equal(["Level 0", "Level 2"], chain.Loads.Select(l => l.Level));
        Assert.Equal(1, chain.Loads[^1].LiveLevels);
        Assert.Equal(0, chain.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// The opening request for 0 is held back as well, and the two raises move the index on to 1
    /// and then 2. The signal creates only Level 2, so held requests overwrite one another and do
    /// not queue.
    /// </summary>
    [Fact]
    public void WaitSignalBeforeLoad_HoldsRequestsBack_AndTheSignalLoadsOnlyTheLast()
    {
        using var chain = new LevelChainFixture(configure: c => c.Loader.waitSignalBeforeLoad = true);
        chain.Tick(2);
        chain.InNextFrame(chain.Bootstrap.NextLevelRaise);
        chain.InNextFrame(chain.Bootstrap.NextLevelRaise);
        chain.Tick(3);
        Assert.Empty(chain.Instances);
        Assert.Empty(chain.Loads);

        chain.InNextFrame(chain.Loader.LoadAfterSignal);
        chain.Tick(2);

        var only = Assert.Single(chain.Instances);
        Assert.Equal("Level 2", only.SceneObject.Name);
        Assert.Equal("Level 2", Assert.Single(chain.Loads).Level);
    }

    /// <summary>
    /// The stored index is 1 and the forced one 2. Constructing the fixture runs no frame, so the
    /// explicit read of the store comes before the bootstrap's first request; only in that order
    /// does the forced level win.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void ForcedLevel_WinsOverTheStoredIndex_OnlyWhenTheStoreWasReadFirst(bool loadedBeforeBootstrap, int expectedLevel)
    {
        var settings = new Palmstrike.Platform.Storage.StoredSettings();
        settings.SetInt("LevelIndex", 1);
        using var chain = new LevelChainFixture(settings: settings, configure: c =>
        {
            c.Bootstrap.forceLevel = true;
            c.Bootstrap.forceLevelIndex = 2;
        });
        if (loadedBeforeBootstrap)
        {
            chain.Save.LoadStoredSetting();
        }

        chain.Tick(2);

        Assert.Equal($"Level {expectedLevel}", Assert.Single(chain.Loads).Level);
    }

    /// <summary>
    /// Moves the helper out from under the bootstrap without destroying it, so its place in the
    /// hierarchy alone causes the error. The message has to name the missing type.
    /// </summary>
    [Theory]
    [InlineData("Save", "LevelSaveManager")]
    [InlineData("Loader", "LevelLoaderAsync")]
    public void Bootstrap_WithoutItsHelperBelowIt_LogsWhatIsMissing_AndRequestsNothing(string removed, string named)
    {
        using var chain = new LevelChainFixture(configure: c => c.Engine.Scene.Find(removed)!.Transform.SetParent(null, worldPositionStays: false));

        chain.Tick(3);

        Assert.Empty(chain.Instances);
        var error = Assert.Single(chain.Engine.Log.Entries, e => e.Level == Palmstrike.Platform.Diagnostics.LogLevel.Error);
        Assert.Contains(named, error.Message);
    }

    /// <summary>
    /// Calls the loader directly, because a request through the bootstrap would have its index
    /// brought into the list. The old level is gone by the time index 7 is rejected, so no level
    /// stays alive and Loads keeps only the opening entry.
    /// </summary>
    [Fact]
    public void LevelOutsideTheList_IsReportedAfterTheOldLevelWent_AndNoLoadIsAnnounced()
    {
        using var chain = new LevelChainFixture();
        chain.Tick(3);

        chain.InNextFrame(() => chain.Loader.StartLoadingLevel(7));
        chain.Tick(3);

        Assert.Empty(chain.LiveLevels());
        Assert.Single(chain.Loads);
        Assert.Contains(chain.Engine.Log.Entries, e => e.Message.Contains("holds 3 levels", StringComparison.Ordinal));
    }
}
