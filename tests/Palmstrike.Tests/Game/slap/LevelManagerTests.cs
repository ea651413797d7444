/*
 * Checks how a level's own settings become the shared current settings, and how a slap turns the
 * win-area flag and the measured speed into one win or lose event. The constructor creates two
 * separate assets and fills only `own`, so its values can reach `current` only by being copied.
 * Tests that need a level spawn it through CreateLevel, which wires both assets, the two shared
 * variables and the two watched events. They then set the variables, call OnSlap directly and read
 * the recorded event names.
 */
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Game.Slap;

public sealed class LevelManagerTests : IDisposable
{
    private readonly Engine engine = GameTestKit.QuietEngine();
    private readonly EventLog events = new();
    private readonly LevelSettings current;
    private readonly LevelSettings own;

    public LevelManagerTests()
    {
        current = engine.Assets.Create<LevelSettings>("current");
        own = engine.Assets.Create<LevelSettings>("level-3");
        own.speedToWin = 20f;
        own.loseString = "Too slow!";
        own.loseStringColor = new Color(1f, 0.2f, 0.1f, 0.9f);
        own.initialZoom = -12f;
        own.maxZoom = -4f;
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Creation_MakesTheLevelsTuningCurrent()
    {
        CreateLevel();

        Assert.Equal(20f, current.speedToWin);
        Assert.Same(own.loseString, current.loseString);
        Assert.Equal(own.loseStringColor, current.loseStringColor);
        Assert.Equal(-12f, current.initialZoom);
        Assert.Equal(-4f, current.maxZoom);
    }

    [Fact]
    public void CopyFromNothing_Throws_AndKeepsTheValues()
    {
        current.Copy(own);

        // The values copied just before must survive, so Copy has to reject null before it
        // overwrites a field.
        Assert.Throws<ArgumentNullException>(() => current.Copy(null!));
        Assert.Equal(20f, current.speedToWin);
        Assert.Equal("Too slow!", current.loseString);
    }

    /// <summary>
    /// The limit is inclusive: against a speedToWin of 20, a measured 20 wins and 19.9 loses. NaN
    /// has to lose as well.
    /// </summary>
    [Theory]
    [InlineData(true, 20f, "win")]
    [InlineData(true, 35f, "win")]
    [InlineData(true, 19.9f, "lose")]
    [InlineData(true, float.NaN, "lose")]
    [InlineData(false, 20f, "lose")]
    [InlineData(false, 1000f, "lose")]
    public void Slap_WinsOnlyInsideTheAreaAtTheLevelsSpeed(bool inArea, float measured, string verdict)
    {
        var level = CreateLevel();
        level.isInWinArea.Value = inArea;
        level.currentSpeed.Value = measured;

        level.OnSlap();

        Assert.Equal([verdict], events.Raised);
    }

    [Fact]
    public void LevelWithoutItsOwnSettings_LeavesThePreviousLevelsValuesCurrent()
    {
        // Plays the part of an earlier level, whose limit of 20 must still decide the verdict.
        current.Copy(own);
        var level = CreateLevel(withOwnSettings: false);

        Assert.Equal(1, engine.Log.ErrorCount);
        Assert.Equal(20f, current.speedToWin);
        level.isInWinArea.Value = true;
        level.currentSpeed.Value = 20f;
        level.OnSlap();
        Assert.Equal(["win"], events.Raised);
    }

    private LevelManager CreateLevel(bool withOwnSettings = true)
    {
        var inArea = engine.Bool("inArea");
        var speed = engine.Float("speed", 0f);
        var win = events.Watch(engine.Event("win"));
        var lose = events.Watch(engine.Event("lose"));
        // The fields are filled inside the spawn callback because the settings are copied during
        // creation; setting them afterwards would be too late.
        return engine.Spawn<LevelManager>("Level", l =>
        {
            l.myLevelSettings = withOwnSettings ? own : null!;
            l.currentLevelSettings = current;
            l.isInWinArea = inArea;
            l.currentSpeed = speed;
            l.OnLevelWin = win;
            l.OnLevelLose = lose;
        });
    }
}
