/*
 * Checks how long things live: singletons, data assets, delayed and build-dependent destruction,
 * the garbage collector mode and an unset scene field. Most tests create an engine, trigger the
 * helper and tick, because destruction only shows after a tick. Singletons are reached through a
 * static Instance, so the nested types at the end give the tests separate singletons to work on.
 */
using Corvane.Utility;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Studio.Utility;

public sealed class LifetimeHelperTests
{
    [Fact]
    public void Singleton_FirstAccessMakesOneObjectThatSurvivesASceneChange_AndLaterAccessesReturnIt()
    {
        using var engine = new Engine();
        var bystander = engine.Scene.CreateObject("Bystander");

        var first = MadeHub.Instance;

        Assert.NotNull(first);
        Assert.Equal(typeof(MadeHub).FullName + " (Singleton)", first.SceneObject.Name);
        Assert.Same(first, MadeHub.Instance);
        Assert.Single(engine.Scene.FindObjectsOfType<MadeHub>());

        // Ends the scene: the bystander goes, while the singleton made on first access stays and
        // is still the one returned.
        engine.Scene.ClearForNextScene();
        Assert.True(bystander.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, MadeHub.Instance);
    }

    [Fact]
    public void Singleton_AlreadyInTheScene_IsReturnedAsItIs_AndADestroyedDuplicateShutsTheTypeDown()
    {
        // Captures the entries so that the warnings can be counted below.
        var log = new Log { Capture = true, WriteToConsole = false };
        using var engine = new Engine(new EngineOptions { Log = log });
        var placed = engine.Scene.CreateObject("Placed Hub").AddComponent<PlacedHub>();

        Assert.Same(placed, PlacedHub.Instance);
        Assert.Equal("Placed Hub", placed.SceneObject.Name);
        // An instance found in the scene is not renamed or made to survive a scene change, unlike
        // one made on demand.
        Assert.False(placed.SceneObject.SurvivesSceneChange);
        Assert.Single(engine.Scene.FindObjectsOfType<PlacedHub>());

        var duplicate = engine.Scene.CreateObject("Duplicate").AddComponent<PlacedHub>();
        // Destroying the duplicate is enough: Instance then gives null although the placed hub was
        // never destroyed.
        engine.Scene.Destroy(duplicate.SceneObject);
        engine.Tick(0.02f);

        Assert.Null(PlacedHub.Instance);
        Assert.Null(PlacedHub.Instance);
        var warning = "[Singleton] Instance '" + typeof(PlacedHub).FullName + "' already destroyed. Returning null.";
        // Each of the two reads above logs its own warning.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == warning));
    }

    [Fact]
    public void SingletonDataAsset_LooksAgainUntilOneIsLoaded_ThenKeepsIt_UntilItStopsExisting()
    {
        using var engine = new Engine();
        // This null must not be remembered, or the asset added next would never be found.
        Assert.Null(Palette.Instance);

        var loaded = engine.Assets.Add(new Palette(), "palette");
        Assert.Same(loaded, Palette.Instance);

        var second = engine.Assets.Add(new Palette(), "palette2");
        Assert.Same(loaded, Palette.Instance);

        // The kept asset wins over the second one only while it exists; after this the search runs
        // again.
        loaded.Exists = false;
        Assert.Same(second, Palette.Instance);
    }

    [Fact]
    public void DestroyHelper_WithNoTarget_DestroysItsOwnObject_NowOrAfterTheDelay()
    {
        using var engine = new Engine();
        var now = engine.Scene.CreateObject("Now").AddComponent<DestroyHelper>();
        var later = engine.Scene.CreateObject("Later").AddComponent<DestroyHelper>();

        now.Destroy();
        later.DestroyDelayed(2f);
        // Calling Destroy without a target fills in the helper's own object.
        Assert.Same(now.SceneObject, now.target);
        engine.Tick(0.25f);
        Assert.True(now.SceneObject.IsDestroyed);

        // Seven frames of 0.25 s make 1.75 s, still short of the 2 s delay; the eighth reaches it
        // exactly.
        engine.TickFrames(6, 0.25f);
        Assert.False(later.SceneObject.IsDestroyed);
        engine.Tick(0.25f);
        Assert.True(later.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void DestroyOnReleaseBuild_RemovesItsObjectOnlyOutsideADevelopmentBuild(bool developmentBuild, bool removed)
    {
        using var engine = new Engine(new EngineOptions { DevelopmentBuild = developmentBuild });
        var helper = engine.Scene.CreateObject("Dev Only").AddComponent<DestroyOnReleaseBuild>();
        engine.Tick(0.02f);

        Assert.Equal(removed, helper.SceneObject.IsDestroyed);
    }

    [Fact]
    public void RangeGizmo_InTheRunningGame_RemovesOnlyItself()
    {
        // A development build, so the removal cannot be put down to a release build.
        using var engine = new Engine(new EngineOptions { DevelopmentBuild = true });
        var marker = engine.Scene.CreateObject("Marker");
        var gizmo = marker.AddComponent<RangeGizmo>();
        engine.Tick(0.02f);

        Assert.True(gizmo.IsDestroyed);
        Assert.False(marker.IsDestroyed);
        Assert.Empty(marker.Components);
    }

    /// <summary>
    /// Frames of 0.25 s reach 5 s at frame 20 and 10 s at frame 40, and the 44 frames end at 11 s.
    /// Frame 21, at 5.25 s, must not ask again. An interval of 0 never asks.
    /// </summary>
    [Theory]
    [InlineData(0, new long[0])]
    [InlineData(5, new long[] { 20, 40 })]
    public void GCManualControl_AsksForAStepOnlyOnFramesWhoseTimeIsAnExactMultiple(int interval, long[] expectedFrames)
    {
        using var engine = new Engine();
        var control = engine.Scene.CreateObject("GC").AddComponent<GCManualControl>();
        control.collectInterval = interval;
        // Manual mode holds from the moment the component is added, before any tick; destroying
        // its object brings automatic mode back.
        Assert.Equal(GarbageCollectorMode.Manual, engine.GarbageCollector.Mode);

        var frames = new List<long>();
        for (var i = 0; i < 44; i++)
        {
            var before = engine.GarbageCollector.IncrementalStepsRequested;
            engine.Tick(0.25f);
            // The counter only grows when a step is requested, so comparing it around one tick
            // tells which frame asked.
            if (engine.GarbageCollector.IncrementalStepsRequested > before)
            {
                frames.Add(engine.Time.FrameCount);
            }
        }

        Assert.Equal(expectedFrames, frames);
        engine.Scene.Destroy(control.SceneObject);
        engine.Tick(0.25f);
        Assert.Equal(GarbageCollectorMode.Automatic, engine.GarbageCollector.Mode);
    }

    [Fact]
    public void SceneField_NeverGivenAScene_ReadsAsEmptyText()
    {
        // The assignment goes through the implicit conversion to string, which must not hand out
        // null for an unset name.
        string name = new SceneField();
        Assert.Equal(string.Empty, name);

        string level = new SceneField { sceneName = "Beach" };
        Assert.Equal("Beach", level);
    }

    private sealed class MadeHub : Singleton<MadeHub>
    {
    }

    /// <summary>
    /// Kept apart from MadeHub because its test leaves PlacedHub.Instance returning null.
    /// </summary>
    private sealed class PlacedHub : Singleton<PlacedHub>
    {
    }

    private sealed class Palette : SingletonDataAsset<Palette>
    {
    }
}
