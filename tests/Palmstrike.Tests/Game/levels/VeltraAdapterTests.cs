/*
 * Checks what the analytics adapter reports to the publisher services when level events reach its
 * handlers through bindings. One test raises a single event for each handler and reads back the
 * tracked entry, another plays a win inside the full level chain to check the order of reports,
 * and the last runs without the services. The adapter takes its level number from the variable put
 * into its CurrentLevel field, so the value at the time of the call decides the reported name.
 */
using Corvane;
using Corvane.LevelManager;
using Palmstrike.Platform;
using Palmstrike.Platform.Shared;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Game.Levels;

public sealed class VeltraAdapterTests
{
    /// <summary>
    /// The number is padded to at least three digits, so 7 becomes "Level 007", but a longer one
    /// such as 1234 is not cut. The score is 0 for each kind of event.
    /// </summary>
    [Theory]
    [InlineData(7, nameof(VeltraAdapter.Veltra_LevelFail), ProgressionStatus.Fail, "Level 007")]
    [InlineData(1, nameof(VeltraAdapter.Veltra_LevelStart), ProgressionStatus.Start, "Level 001")]
    [InlineData(42, nameof(VeltraAdapter.Veltra_LevelComplete), ProgressionStatus.Complete, "Level 042")]
    [InlineData(1234, nameof(VeltraAdapter.Veltra_LevelFail), ProgressionStatus.Fail, "Level 1234")]
    public void LevelEvent_IsTrackedOnce_WithThreeDigitNameAndScoreZero(int levelNumber, string handler, ProgressionStatus status, string name)
    {
        using var engine = new Engine(new EngineOptions().WithPublisherServices());
        var levelEvent = engine.Event("levelEvent");
        var number = engine.Assets.Create<IntVariable>("levelsPlayed");
        number.InitialValue = levelNumber;
        // The field is set by its name as text, so renaming it in the adapter will not be caught
        // by the compiler here.
        var adapter = engine.Spawn<VeltraAdapter>("Analytics", a => GameTestKit.SetField(a, "CurrentLevel", number));
        engine.Build(() => LevelChainFixture.Bind(engine.Scene.CreateObject("Bindings"), levelEvent, adapter, handler));

        levelEvent.Raise();

        var tracked = Assert.Single(engine.GetService<PublisherServices>()!.ReadEvents());
        Assert.Equal((status, name, 0), (tracked.Status, tracked.Name, tracked.Score));
    }

    /// <summary>
    /// The opening load reports a start with number 1. The win then reports completion, still with
    /// 1, before the request raises the count to 2, and the next load reports a start with 2.
    /// </summary>
    [Fact]
    public void WinThenNextLevel_ReportsCompleteWithTheOldNumber_ThenStartWithTheNext()
    {
        using var chain = new LevelChainFixture(services: true, configure: c =>
        {
            var win = c.Engine.Assets.Create<GameEvent>("levelWin");
            var adapter = c.Engine.Scene.CreateObject("Analytics").AddComponent<VeltraAdapter>();
            GameTestKit.SetField(adapter, "CurrentLevel", c.LevelsPlayed);
            LevelChainFixture.Bind(adapter.SceneObject, c.LevelLoaded, adapter, nameof(VeltraAdapter.Veltra_LevelStart));
            // Bound before the next-level request on the same event. The report has to run first,
            // because the request changes the number that the adapter reads.
            LevelChainFixture.Bind(adapter.SceneObject, win, adapter, nameof(VeltraAdapter.Veltra_LevelComplete));
            LevelChainFixture.Bind(adapter.SceneObject, win, c.Bootstrap, nameof(LevelManagerDebugger.NextLevelRaise));
        });
        chain.Tick(2);

        // The event was created inside configure, so it is fetched again by its asset name.
        // Raising it within a frame matches how a win would occur during play.
        chain.InNextFrame(chain.Engine.Assets.Get<GameEvent>("levelWin").Raise);
        chain.Tick(2);

        Assert.Equal(
            [(ProgressionStatus.Start, "Level 001"), (ProgressionStatus.Complete, "Level 001"), (ProgressionStatus.Start, "Level 002")],
            chain.Engine.GetService<PublisherServices>()!.ReadEvents().Select(e => (e.Status, e.Name)));
    }

    /// <summary>
    /// All three handlers are bound to one event, so a single raise exercises each of them. The log
    /// must stay empty at every level, and the extra tick gives delayed work a chance to complain.
    /// </summary>
    [Fact]
    public void WithoutTheServices_ReportsAreDroppedSilently()
    {
        using var engine = GameTestKit.QuietEngine();
        var levelEvent = engine.Event("levelEvent");
        var adapter = engine.Spawn<VeltraAdapter>("Analytics", a => GameTestKit.SetField(a, "CurrentLevel", engine.Assets.Create<IntVariable>("levelsPlayed")));
        engine.Build(() =>
        {
            var bindings = engine.Scene.CreateObject("Bindings");
            LevelChainFixture.Bind(bindings, levelEvent, adapter, nameof(VeltraAdapter.Veltra_LevelStart));
            LevelChainFixture.Bind(bindings, levelEvent, adapter, nameof(VeltraAdapter.Veltra_LevelComplete));
            LevelChainFixture.Bind(bindings, levelEvent, adapter, nameof(VeltraAdapter.Veltra_LevelFail));
        });

        levelEvent.Raise();
        engine.Tick(0.02f);

        Assert.Null(engine.GetService<PublisherServices>());
        Assert.Empty(engine.Log.Entries);
    }
}
