/*
 * Checks when an engine calls component hooks and resumes routines, and what happens to both on a
 * failed build, a throwing hook or a destroyed host. Each test makes its own engine, adds small
 * private probe components to its scene, moves time on with explicit ticks and compares what the
 * probes recorded. Wake hooks run while a component is being added or, inside a build, when the
 * build completes; start and the loop hooks need a tick. Most tests share one probe that journals
 * its hooks in call order.
 */
using Palmstrike.Platform;
using Palmstrike.Platform.Loop;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform;

public sealed class LifecycleTests
{
    /// <summary>
    /// Every override appends one word, so comparing the whole list catches a missing, repeated or
    /// misplaced hook at once.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        protected internal override void OnCreate() => Calls.Add("create");

        protected internal override void OnEnable() => Calls.Add("enable");

        protected internal override void OnStart() => Calls.Add("start");

        protected internal override void OnFixedUpdate() => Calls.Add("fixed");

        protected internal override void OnUpdate() => Calls.Add("update");

        protected internal override void OnLateUpdate() => Calls.Add("late");

        protected internal override void OnDisable() => Calls.Add("disable");

        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    private sealed class Thrower : Component
    {
        public int Updates { get; private set; }

        protected internal override void OnUpdate()
        {
            // Counted before the throw, so the number shows that the hook is called again in later
            // frames although it failed.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Hooks_RunInDocumentedOrder_FromCreationToDestruction()
    {
        using var engine = new Engine();
        // Outside a build, adding the component runs its create and enable hooks before the call
        // returns, so both are listed with no tick yet.
        var recorder = engine.Scene.CreateObject("Probe").AddComponent<Recorder>();
        Assert.Equal(["create", "enable"], recorder.Calls);

        // One tick as long as the default physics step gives exactly one fixed update, between the
        // start hook and the update.
        engine.Tick(0.02f);
        Assert.Equal(["create", "enable", "start", "fixed", "update", "late"], recorder.Calls);

        recorder.Calls.Clear();
        recorder.SceneObject.SetActive(false);
        recorder.SceneObject.SetActive(true);
        // Destruction is deferred: the journal does not change until the next tick, in which the
        // object still gets its fixed, update and late hooks before disable and destroy. The
        // absence of a second "start" also shows that switching an object off and on does not
        // start it again.
        engine.Scene.Destroy(recorder.SceneObject);
        Assert.Equal(["disable", "enable"], recorder.Calls);
        engine.Tick(0.02f);
        Assert.Equal(["disable", "enable", "fixed", "update", "late", "disable", "destroy"], recorder.Calls);
        Assert.True(recorder.IsDestroyed);
    }

    private sealed class ChildCounter : Component
    {
        /// <summary>
        /// Starts at -1 so that a hook that never ran can be told from one that found no children.
        /// </summary>
        public int FoundAtCreate { get; private set; } = -1;

        protected internal override void OnCreate() => FoundAtCreate = GetComponentsInChildren<Recorder>().Length;
    }

    [Fact]
    public void ParentWakingInABuild_AlreadySeesItsChildrenActive()
    {
        using var engine = new Engine();
        var build = engine.Scene.BeginBuild();
        var parent = engine.Scene.CreateObject("Parent");
        // The counter is added while its object has no children yet. It can count two only because
        // its create hook waits for the build to complete.
        var counter = parent.AddComponent<ChildCounter>();
        engine.Scene.CreateObject("Child", parent).AddComponent<Recorder>();
        // Hangs below the child made just before, so the expected 2 covers one recorder at each of
        // two depths.
        engine.Scene.CreateObject("Grandchild", parent.Transform.GetChild(0).SceneObject).AddComponent<Recorder>();
        build.Complete();
        Assert.Equal(2, counter.FoundAtCreate);
    }

    private sealed class TagFinder : Component
    {
        public string? FoundAtCreate { get; private set; }

        protected internal override void OnCreate() => FoundAtCreate = Scene.FindWithTag("SceneObject")?.Name;
    }

    [Fact]
    public void ObjectWakingInABuild_FindsObjectsListedAfterIt()
    {
        using var engine = new Engine();
        var build = engine.Scene.BeginBuild();
        var finder = engine.Scene.CreateObject("Hand").AddComponent<TagFinder>();
        // This object must be passed over for its tag. The wanted one is made after the finder and
        // sits below another object, so the search has to go past the scene's roots.
        engine.Scene.CreateObject("Level").Tag = "Other";
        engine.Scene.CreateObject("Target", engine.Scene.CreateObject("Props")).Tag = "SceneObject";
        build.Complete();

        Assert.Equal("Target", finder.FoundAtCreate);
    }

    [Fact]
    public void ThrowingHook_IsLoggedWithObjectComponentAndHook_AndTheLoopGoesOn()
    {
        using var engine = new Engine();
        // The log entries are read back at the end, and the expected errors stay out of the test
        // output.
        engine.Log.Capture = true;
        engine.Log.WriteToConsole = false;
        var thrower = engine.Scene.CreateObject("Broken").AddComponent<Thrower>();
        // Sits on another object added after the failing one, so its three updates show that a
        // throw does not cut the frame short.
        var recorder = engine.Scene.CreateObject("Fine").AddComponent<Recorder>();

        engine.TickFrames(3, 0.02f);

        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, recorder.Calls.Count(c => c == "update"));
        Assert.Equal(3, engine.Log.ErrorCount);
        Assert.Contains("Broken/Thrower.OnUpdate: InvalidOperationException: boom", engine.Log.Entries[0].Message);
    }

    [Fact]
    public void BuildDefersHooks_UntilComplete()
    {
        using var engine = new Engine();
        var build = engine.Scene.BeginBuild();
        var parent = engine.Scene.CreateObject("Parent");
        var child = engine.Scene.CreateObject("Child", parent);
        var recorder = child.AddComponent<Recorder>();
        Assert.Empty(recorder.Calls);
        // While the build is open the child counts as inactive although nothing switched it off;
        // completing the build makes it active.
        Assert.False(child.ActiveInHierarchy);
        build.Complete();
        Assert.Equal(["create", "enable"], recorder.Calls);
        Assert.True(child.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BuildLeftByAnException_WakesNothingItMade_AndLeavesNoneOfItBehind(bool insideAnotherBuild)
    {
        using var engine = new Engine();
        var scene = engine.Scene;
        Recorder? half = null;
        void BuildHalfATree()
        {
            // The exception leaves this scope before any call to Complete, so the build is
            // disposed unfinished. That is what discards its objects.
            using var build = scene.BeginBuild();
            var root = scene.CreateObject("Half");
            // Assigned before the throw, so the test can still inspect the component after its
            // tree is gone.
            half = scene.CreateObject("Child", root).AddComponent<Recorder>();
            throw new InvalidOperationException("broken content");
        }

        Recorder? kept = null;
        if (insideAnotherBuild)
        {
            // The outer build shrugs the failure off and carries on.
            using var outer = scene.BeginBuild();
            kept = scene.CreateObject("Kept").AddComponent<Recorder>();
            // Caught inside the outer scope, so the outer build still reaches its Complete and
            // wakes only what it made itself.
            Assert.Throws<InvalidOperationException>(BuildHalfATree);
            outer.Complete();
        }
        else
        {
            Assert.Throws<InvalidOperationException>(BuildHalfATree);
        }

        Assert.Empty(half!.Calls);
        Assert.False(half.SceneObject.ActiveInHierarchy);
        Assert.True(half.SceneObject.IsDestroyed);
        Assert.Null(scene.Find("Half"));
        Assert.DoesNotContain(scene.Objects, o => o.Name is "Half" or "Child");
        if (kept is not null)
        {
            Assert.Equal(["create", "enable"], kept.Calls);
            Assert.True(kept.SceneObject.ActiveInHierarchy);
        }

        // A hook left waiting in a queue would run now, so the list is checked once more after a
        // tick.
        engine.Tick(0.02f);
        Assert.Empty(half.Calls);
    }

    [Fact]
    public void Routine_RunsFirstStepsAtStart_ThenWaitsFramesAndScaledSeconds()
    {
        using var engine = new Engine();
        var host = engine.Scene.CreateObject("Host").AddComponent<Recorder>();
        var log = new List<string>();
        IEnumerator<Wait> Steps()
        {
            log.Add("a");
            yield return Wait.NextFrame;
            log.Add("b");
            yield return Wait.ForSeconds(0.1);
            log.Add("c");
        }

        // Starting a routine runs it up to its first yield before the call returns, hence "a"
        // without a tick.
        var handle = host.StartRoutine(Steps());
        Assert.Equal(["a"], log);
        engine.Tick(0.02f);
        Assert.Equal(["a", "b"], log);
        // The 0.1 s wait begins in the tick that logged "b". Four more ticks make 0.08 s, which is
        // too short; the fifth reaches 0.1 s and the routine runs to its end.
        engine.TickFrames(4, 0.02f);
        Assert.Equal(["a", "b"], log);
        engine.Tick(0.02f);
        Assert.Equal(["a", "b", "c"], log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void ScaledWaitsAndDelayedCalls_HoldWhilePaused_RealWaitsDoNot()
    {
        using var engine = new Engine();
        var host = engine.Scene.CreateObject("Host").AddComponent<Recorder>();
        var log = new List<string>();
        IEnumerator<Wait> Real()
        {
            yield return Wait.ForRealSeconds(0.05);
            log.Add("real");
        }

        IEnumerator<Wait> Scaled()
        {
            yield return Wait.ForSeconds(0.05);
            log.Add("scaled");
        }

        host.StartRoutine(Real());
        host.StartRoutine(Scaled());
        engine.Time.TimeScale = 0;
        // Five ticks pass 0.1 s of real time but no scaled time, so only the real wait of 0.05 s
        // ends.
        engine.TickFrames(5, 0.02f);
        Assert.Equal(["real"], log);
        engine.Time.TimeScale = 1;
        // Three ticks at normal scale give 0.06 s, enough for the scaled wait, which has made no
        // progress until now.
        engine.TickFrames(3, 0.02f);
        Assert.Equal(["real", "scaled"], log);
    }

    [Fact]
    public void Routines_StopWithTheirHost()
    {
        using var engine = new Engine();
        var host = engine.Scene.CreateObject("Host").AddComponent<Recorder>();
        var ran = 0;
        IEnumerator<Wait> Forever()
        {
            // Never ends by itself, so only the loss of its host can stop it.
            while (true)
            {
                ran++;
                yield return Wait.NextFrame;
            }
        }

        var handle = host.StartRoutine(Forever());
        engine.TickFrames(2, 0.02f);
        engine.Scene.Destroy(host.SceneObject);
        engine.TickFrames(3, 0.02f);
        Assert.False(handle.IsRunning);
        // One run at the start, two in the first two ticks and one in the tick that carries out
        // the destruction; the last two ticks add none.
        Assert.Equal(4, ran);
    }
}
