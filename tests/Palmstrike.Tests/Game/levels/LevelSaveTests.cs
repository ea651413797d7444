/*
 * Checks which level is loaded, counted and stored as the player moves on, starts again or begins
 * at a chosen level. Each test fills a StoredSettings or a data folder, builds a LevelChainFixture
 * on it and ticks, which makes the first level request; further ones come from raising
 * NextLevelRaise in a later frame. The index loaded, the count of levels played and the flag that
 * every level was played are then compared with the stored keys. Skips take effect only once that
 * flag is set, which is why many cases store it beforehand.
 */
using Palmstrike.Platform.Storage;
using Palmstrike.Tests.Platform.Storage;

namespace Palmstrike.Tests.Game.Levels;

public sealed class LevelSaveTests
{
    /// <summary>
    /// This key is the same whatever save key the component uses.
    /// </summary>
    private const string AllPlayed = "IsEveryLevelPlayed";

    /// <summary>
    /// With five levels and skip {0,1} the first pass still plays 0 to 4; the step after 4 wraps to
    /// 0, passes over 0 and 1 and lands on 2. That is load position 5, the first with the flag set.
    /// Indexes outside the list are reduced: -2 of five becomes 3, and 4 of three becomes 1.
    /// Without a stored count, counting starts from the stored index but at least from 1, so index
    /// 3 gives 3 and -2 gives 1.
    /// </summary>
    public static TheoryData<SaveCase> Cases => new()
    {
        new("fresh install", 3, null, [], Nexts: 0, Loaded: [0], Played: 1, FirstFlaggedLoad: -1),
        new("stored index 3 without a count", 5, null, [("LevelIndex", 3)], 0, [3], 3, -1),
        new("skip {0,1}: first pass plays all, then 4 is followed by 2", 5, [0, 1], [], 8, [0, 1, 2, 3, 4, 2, 3, 4, 2], 9, 5),
        new("skip {2,1} after every level was played", 5, [2, 1], [(AllPlayed, 1), ("LevelIndex", 1)], 0, [3], 1, 0),
        new("duplicates and negatives count as the set {1,2}", 5, [1, -1, 2, 1, -4], [(AllPlayed, 1), ("LevelIndex", 1)], 1, [3, 4], 2, 0),
        new("a run of skips at the end wraps to the start", 5, [3, 4], [(AllPlayed, 1), ("LevelIndex", 3)], 1, [0, 1], 4, 0),
        new("the wrapped scan goes on past skips at the start", 5, [4, 0, 3], [(AllPlayed, 1), ("LevelIndex", 3)], 0, [1], 3, 0),
        new("every level skippable: the reduced index plays as it is", 3, [0, 1, 2], [(AllPlayed, 1), ("LevelIndex", 4)], 1, [1, 2], 5, 0),
        new("one template never skips nor sets the flag", 1, [0], [], 2, [0, 0, 0], 3, -1),
        new("a negative stored index is brought into the list", 5, null, [("LevelIndex", -2)], 0, [3], 1, -1),
        new("a stored count survives", 5, null, [("LevelIndex", 2), ("LevelIndexPlayed", 12)], 1, [2, 3], 13, -1),
    };

    /// <summary>
    /// Runs one case: store the values, let the first request through, move on Nexts times, then
    /// compare loads, count, flag and stored keys.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void LevelRequests_LoadTheExpectedIndexes(SaveCase c)
    {
        var settings = new StoredSettings();
        foreach (var (key, value) in c.Stored)
        {
            settings.SetInt(key, value);
        }

        using var chain = new LevelChainFixture(c.Templates, c.Skip, settings);
        var loaded = new List<int>();
        var flagged = new List<bool>();
        // The flag is read at the moment of each load, so both lists share their positions and the
        // first true marks the load that came after the flag was set.
        chain.DataLoaded.Subscribe(index =>
        {
            loaded.Add(index);
            flagged.Add(settings.GetInt(AllPlayed) == 1);
        });

        chain.Tick(2);
        for (var i = 0; i < c.Nexts; i++)
        {
            chain.InNextFrame(chain.Bootstrap.NextLevelRaise);
            chain.Tick(2);
        }

        Assert.Equal(c.Loaded, loaded);
        // IndexOf gives -1 if the flag was never seen, which is what the cases write for that.
        Assert.Equal(c.FirstFlaggedLoad, flagged.IndexOf(true));
        // The key must be missing altogether in those cases, not merely stored as 0.
        Assert.Equal(c.FirstFlaggedLoad >= 0, settings.HasKey(AllPlayed));
        Assert.Equal(c.Played, chain.LevelsPlayed.Value);
        Assert.Equal(c.Loaded[^1], settings.GetInt("LevelIndex"));
        Assert.Equal(c.Loaded[^1], chain.CurrentLevel.Value);
        Assert.Equal(c.Loads(), chain.Loads.Select(l => l.Level));
        // The stored count is compared only after at least one step onward; for the other cases
        // the live value above is the check.
        if (c.Nexts > 0)
        {
            Assert.Equal(c.Played, settings.GetInt("LevelIndexPlayed"));
        }
    }

    /// <summary>
    /// Both runs share one data folder, and the first is disposed before the second opens it. Saved
    /// index 1 has become skippable, so the second run must move on to 2 at its first request.
    /// </summary>
    [Fact]
    public void SkippableStoredIndex_IsMovedOn_AfterARestartOfTheGame()
    {
        using var folder = new TempDataFolder();
        using (var firstRun = new LevelChainFixture(templates: 3, skip: [2], dataFolder: folder.Path))
        {
            // 0, 1, 2 on the first pass, then 0 and 1 again: the flag is stored and 1 is the saved index.
            firstRun.Tick(2);
            for (var i = 0; i < 4; i++)
            {
                firstRun.InNextFrame(firstRun.Bootstrap.NextLevelRaise);
                firstRun.Tick(2);
            }

            Assert.Equal("Level 1", firstRun.Loads[^1].Level);
            // Makes sure the first run really wrote to the folder; settings held in memory would
            // leave the second run nothing to read.
            Assert.True(firstRun.Engine.Settings.IsPersistent);
        }

        // An update of the game makes level 1 skippable.
        using var secondRun = new LevelChainFixture(templates: 3, skip: [1], dataFolder: folder.Path);
        secondRun.Tick(2);

        Assert.Equal("Level 2", Assert.Single(secondRun.Loads).Level);
        // One for the first load and four for the steps onward. Moving past the skipped level at
        // the start adds nothing.
        Assert.Equal(5, secondRun.LevelsPlayed.Value);
        Assert.Equal(2, secondRun.Engine.Settings.GetInt("LevelIndex"));
    }

    /// <summary>
    /// Plays three rounds' worth of levels in one go, then starts a new chain at each level number
    /// and compares where it lands and what comes next with the played sequence.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 0, 1 })]
    [InlineData(5, new[] { 3, 4 })]
    [InlineData(4, new[] { 2, 2, -1 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(1, new[] { 0 })]
    [InlineData(4, new int[0])]
    public void StartingAtTheNthLevel_LandsWhereAPlayerWhoWonTheLevelsBeforeIt_Is(int templates, int[] skip)
    {
        // Played from the first level: the template of each level number as the save component moves on.
        var played = new List<int>();
        using (var chain = new LevelChainFixture(templates, skip))
        {
            chain.DataLoaded.Subscribe(played.Add);
            chain.Tick(2);
            for (var i = 1; i < templates * 3; i++)
            {
                chain.InNextFrame(chain.Bootstrap.NextLevelRaise);
                chain.Tick(2);
            }
        }

        // Level numbers count from 1, so number n is played[n - 1] and its successor played[n].
        // Stopping below the count keeps that successor in the list. With skip {0,1} of five,
        // level 6 must load 2 and then 3.
        for (var level = 1; level < played.Count; level++)
        {
            var settings = new StoredSettings();
            using var started = new LevelChainFixture(templates, skip, settings);
            // Has to come before the first tick, as that tick makes the first request.
            started.Bootstrap.StartAtLevel(level);
            var loaded = new List<int>();
            started.DataLoaded.Subscribe(loaded.Add);
            started.Tick(2);
            started.InNextFrame(started.Bootstrap.NextLevelRaise);
            started.Tick(2);

            Assert.True(played.Skip(level - 1).Take(2).SequenceEqual(loaded), $"level {level}: started at {string.Join(",", loaded)}, played {string.Join(",", played.Skip(level - 1).Take(2))}");
            Assert.Equal(level + 1, started.LevelsPlayed.Value);
        }
    }

    /// <summary>
    /// The count's key is the save key with Played added. Nothing is stored under BonusIndex, so it
    /// starts at 0, but the shared flag is set and 0 is skipped: level 1 loads, then level 2. The
    /// old keys keep their 3 and 7.
    /// </summary>
    [Fact]
    public void ChangedSaveKey_KeepsItsOwnIndexAndCount_ButSharesTheAllPlayedFlag()
    {
        var settings = new StoredSettings();
        settings.SetInt(AllPlayed, 1);
        settings.SetInt("LevelIndex", 3);
        settings.SetInt("LevelIndexPlayed", 7);
        using var chain = new LevelChainFixture(templates: 5, skip: [0], settings: settings, configure: c => c.Save.saveKey = "BonusIndex");

        chain.Tick(2);
        chain.InNextFrame(chain.Bootstrap.NextLevelRaise);
        chain.Tick(2);

        Assert.Equal(["Level 1", "Level 2"], chain.Loads.Select(l => l.Level));
        Assert.Equal(2, settings.GetInt("BonusIndex"));
        Assert.Equal(2, settings.GetInt("BonusIndexPlayed"));
        Assert.Equal(3, settings.GetInt("LevelIndex"));
        Assert.Equal(7, settings.GetInt("LevelIndexPlayed"));
    }

    /// <summary>
    /// Covers a count that reaches its limit, one already there, and an index at the limit that has
    /// to be brought back into a list of three.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, 0)]
    [InlineData(int.MaxValue, 0)]
    [InlineData(5, int.MaxValue)]
    public void CountsAtTheirLimit_StayThere_InsteadOfTurningNegative(int storedCount, int storedIndex)
    {
        var settings = new StoredSettings();
        settings.SetInt("LevelIndex", storedIndex);
        settings.SetInt("LevelIndexPlayed", storedCount);
        using var chain = new LevelChainFixture(templates: 3, settings: settings);
        chain.Tick(2);

        for (var win = 0; win < 3; win++)
        {
            chain.InNextFrame(chain.Bootstrap.NextLevelRaise);
            chain.Tick(2);
        }

        // The sum is made in long so that the expected value cannot overflow itself: one below the
        // limit plus 3 is capped at int.MaxValue, while 5 becomes 8.
        Assert.Equal(Math.Min((long)storedCount + 3, int.MaxValue), chain.LevelsPlayed.Value);
        Assert.Equal(chain.LevelsPlayed.Value, settings.GetInt("LevelIndexPlayed"));
        Assert.InRange(chain.CurrentLevel.Value, 0, 2);
        Assert.Equal(4, chain.Loads.Count);
    }

    /// <summary>
    /// Each row leaves one reference out and shows how far the request got. Without levelsPlayed
    /// the index is still the raw 7; without dataLoaded it has become 2 and is stored, but nothing
    /// loads. A missing skip list is no error: 7 is reduced to 1 and level 1 loads.
    /// </summary>
    [Theory]
    [InlineData("levelsPlayed", 7, 1)]
    [InlineData("dataLoaded", 2, 1)]
    [InlineData("skippableLevelsIndex", 1, 0)]
    public void MissingWiring_StopsTheRequestAtItsFirstUse_AndKeepsWhatWasDoneBefore(string unbound, int expectedIndex, int expectedErrors)
    {
        // Stored index 7 of three levels, all played, skip {1}: reduced to 1, moved on to 2.
        var settings = new StoredSettings();
        settings.SetInt(AllPlayed, 1);
        settings.SetInt("LevelIndex", 7);
        using var chain = new LevelChainFixture(templates: 3, skip: [1], settings: settings, configure: c =>
        {
            switch (unbound)
            {
                case "levelsPlayed": c.Save.levelsPlayed = null!; break;
                case "dataLoaded": c.Save.dataLoaded = null!; break;
                default: c.Bootstrap.skippableLevelsIndex = null; break;
            }
        });

        chain.Tick(3);

        Assert.Equal(expectedIndex, chain.CurrentLevel.Value);
        Assert.Equal(expectedIndex, settings.GetInt("LevelIndex"));
        var errors = chain.Engine.Log.Entries.Where(e => e.Level == Palmstrike.Platform.Diagnostics.LogLevel.Error).ToList();
        // Three ticks have passed, so an exact count also shows that the error is not repeated
        // every frame.
        Assert.Equal(expectedErrors, errors.Count);
        if (expectedErrors == 0)
        {
            Assert.Equal([$"Level {expectedIndex}"], chain.Loads.Select(l => l.Level));
        }
        else
        {
            Assert.Empty(chain.Loads);
            Assert.Contains($"'{unbound}'", errors[0].Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void EmptyLevelList_IsReportedOnce_AndLoadsNothing()
    {
        using var chain = new LevelChainFixture(templates: 0);

        chain.Tick(3);

        Assert.Empty(chain.Loads);
        // Single covers the whole log, so a further entry of any level would fail too.
        var error = Assert.Single(chain.Engine.Log.Entries);
        Assert.Contains("is empty", error.Message);
    }

    /// <summary>
    /// One row of the table. Played is the count expected at the end, and FirstFlaggedLoad the
    /// position in Loaded of the first load made with the flag set, or -1 for none.
    /// </summary>
    public sealed record SaveCase(string Name, int Templates, int[]? Skip, (string Key, int Value)[] Stored, int Nexts, int[] Loaded, int Played, int FirstFlaggedLoad)
    {
        public IEnumerable<string> Loads() => Loaded.Select(i => $"Level {i}");

        /// <summary>
        /// Replaces the text a record makes of its members, so the case shows up in test results
        /// under its name.
        /// </summary>
        public override string ToString() => Name;
    }
}
