/*
 * Steps an Engine by hand and checks how its tweens end, loop, wait, pause, shake and play in
 * sequence. Tests start tweens through engine.Tweens or the methods on a Transform, advance time
 * with Tick or TickFrames, then read the values the setters wrote and the callbacks that ran. Time
 * moves only by the steps given, so the expected values can be worked out on paper. Each test case
 * has its own engine, whose log is captured so that errors from callbacks can be asserted.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Tweening;

namespace Palmstrike.Tests.Platform.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// A quarter is exact in binary, so four frames add up to exactly one second and end times can
    /// be compared without a tolerance.
    /// </summary>
    private const float Frame = 0.25f;
    private readonly Engine engine = new();

    public TweenTests()
    {
        engine.Log.WriteToConsole = false;
        engine.Log.Capture = true;
    }

    /// <summary>
    /// Picks which manager call the stopping test makes; the switch there maps each name to Kill or
    /// Complete with its flag.
    /// </summary>
    public enum Stop
    {
        Kill,
        KillCompleting,
        Complete,
        CompleteSilently,
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The first linear frame brings the value to 10 * 0.25 = 2.5. A plain kill leaves it there,
    /// the other three jump to 10, and the last column tells whether OnComplete runs.
    /// </summary>
    [Theory]
    [InlineData(Stop.Kill, 2.5f, 0)]
    [InlineData(Stop.KillCompleting, 10f, 1)]
    [InlineData(Stop.Complete, 10f, 1)]
    [InlineData(Stop.CompleteSilently, 10f, 0)]
    public void StoppingByTarget_LeavesOrJumpsToTheEnd_AndFiresCallbacksOnlyWhenAsked(Stop stop, float expected, int completions)
    {
        var owner = new object();
        var value = 0f;
        var completed = 0;
        engine.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetTarget(owner).OnComplete(() => completed++);
        engine.Tick(Frame);
        Assert.Equal(2.5f, value, 5);

        var count = stop switch
        {
            Stop.Kill => engine.Tweens.Kill(owner),
            Stop.KillCompleting => engine.Tweens.Kill(owner, complete: true),
            Stop.Complete => engine.Tweens.Complete(owner),
            _ => engine.Tweens.Complete(owner, withCallbacks: false),
        };
        // Eight frames are two seconds, twice the tween's length, so a tween that was still alive
        // would move the value or complete again.
        engine.TickFrames(8, Frame);

        Assert.Equal(1, count);
        Assert.Equal(expected, value, 5);
        Assert.Equal(completions, completed);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Tween_ReachesItsEndExactlyOnTime_AndCompletesOnce()
    {
        var value = 0.1f;
        // A time the engine cannot reach, so it stands for "not completed yet".
        var completedAt = -1f;
        engine.Tweens.To(() => value, v => value = v, 0.7f, 1f).OnComplete(() => completedAt = engine.Time.Time);

        engine.TickFrames(3, Frame);
        Assert.True(value is > 0.1f and < 0.7f);
        Assert.Equal(-1f, completedAt);

        // The first of these four frames reaches one second. A second completion would overwrite
        // completedAt with a later time.
        engine.TickFrames(4, Frame);
        // Compared without tolerance: the tween must write the given end value itself, not a sum
        // that rounds close to it.
        Assert.Equal(0.7f, value);
        Assert.Equal(1f, completedAt);
    }

    /// <summary>
    /// The default ease is looked up on each update, not copied at the start: the first tween turns
    /// linear although the default changed after it was made.
    /// </summary>
    [Fact]
    public void UnsetEase_FollowsTheManagersDefault()
    {
        var a = 0f;
        var b = 0f;
        engine.Tweens.To(() => a, v => a = v, 1f, 1f);
        engine.Tweens.DefaultEase = Ease.Linear;
        engine.Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Unset);
        engine.TickFrames(2, Frame);

        Assert.Equal(0.5f, a, 5);
        Assert.Equal(0.5f, b, 5);
        engine.Tweens.DefaultEase = Ease.OutQuad;
        // A step of zero adds no progress but still writes the value, so the new default shows at
        // once: OutQuad at 0.5 is 0.75.
        engine.Tick(0f);
        Assert.Equal(0.75f, a, 5);
    }

    [Fact]
    public void CurveEase_ShapesTheProgress()
    {
        var value = 0f;
        engine.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(AnimationCurve.EaseInOut(0f, 0f, 1f, 1f));
        engine.Tick(Frame);

        // With flat ends the curve is 3t² - 2t³. At 0.25 that is 0.1875 - 0.03125 = 0.15625, times
        // 10.
        Assert.Equal(1.5625f, value, 4);
    }

    /// <summary>
    /// Samples are half a second apart, half a loop. At the seam between loops Restart already
    /// shows the next loop's 0, and only the last loop stays on its end. Yoyo runs every second
    /// loop backwards, so two loops end at 0 and three at 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 1f, 0.5f, 0f })]
    [InlineData(LoopType.Yoyo, 3, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f })]
    public void Loops_RestartOrYoyo_AndEndOnTheLastLoopsEnd(LoopType type, int loops, float[] expected)
    {
        var value = 0f;
        var completed = 0;
        engine.Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        var seen = new List<float>();
        for (var i = 0; i < expected.Length; i++)
        {
            engine.TickFrames(2, Frame);
            seen.Add(MathF.Round(value, 4));
        }

        Assert.Equal(expected, seen);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Delay_HoldsTheStartValueUntilItPasses_ThenReadsItFresh()
    {
        var value = 0f;
        engine.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        engine.Tick(Frame);
        Assert.Equal(0f, value);
        // Changed during the delay. Four frames make one second, half of it delay, so the tween is
        // halfway from 4 to 10, which is 7. A start value read at creation would give 5.
        value = 4f;
        engine.TickFrames(3, Frame);

        Assert.Equal(7f, value, 4);
    }

    [Fact]
    public void ScaledTweensHoldWhilePaused_RealTimeTweensRunOn()
    {
        var scaled = 0f;
        var real = 0f;
        engine.Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        engine.Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(useRealTime: true);
        engine.Tick(Frame);

        // Two frames at time scale zero: the scaled tween stays at 0.25, while the real-time one
        // goes on to 0.75.
        engine.Time.TimeScale = 0f;
        engine.TickFrames(2, Frame);
        Assert.Equal(0.25f, scaled, 5);
        Assert.Equal(0.75f, real, 5);

        engine.Time.TimeScale = 1f;
        engine.Tick(Frame);
        Assert.Equal(0.5f, scaled, 5);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void DestroyedTarget_StopsItsTweens_WithoutCallbacks()
    {
        var box = engine.Scene.CreateObject("Box");
        var component = box.AddComponent<Probe>();
        var completed = 0;
        box.Transform.TweenLocalPosition(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        var writes = 0;
        // Counts its setter calls, so a write after the destruction shows even if it would change
        // nothing visible. Its target is a component, the other tween's is the transform, and
        // destroying the object must stop both.
        engine.Tweens.To(component, static c => 0f, (c, v) => writes++, 1f, 1f);
        engine.Tick(Frame);
        var writesBefore = writes;

        engine.Scene.Destroy(box);
        engine.TickFrames(6, Frame);

        // The box stays where the single frame left it, at 4 * 0.25 = 1, and does not jump to the
        // end.
        Assert.Equal(1f, box.Transform.LocalPosition.X, 5);
        Assert.Equal(writesBefore, writes);
        Assert.Equal(0, completed);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Shake_MovesOnlyTheStrongAxes_AndEndsExactlyAtTheStart()
    {
        var camera = engine.Scene.CreateObject("Camera").Transform;
        var start = new Vector3(1, 2, -10);
        camera.LocalPosition = start;
        var strength = new Vector3(0.5f, 0.3f, 0f);
        camera.ShakePosition(0.6f, strength, vibrato: 20, randomness: 90f);

        var largest = Vector3.Zero;
        // Forty frames are about 0.67 seconds, a little more than the shake's 0.6, so the loop
        // sees its whole course and its end.
        for (var i = 0; i < 40; i++)
        {
            engine.Tick(1f / 60f);
            var offset = Vector3.Abs(camera.LocalPosition - start);
            largest = Vector3.Max(largest, offset);
        }

        Assert.Equal(start, camera.LocalPosition);
        // The lower bound proves that the camera moved; the upper one keeps the swing within the
        // strength, with a small margin for float rounding.
        Assert.True(largest.X > 0.05f && largest.X <= strength.X + 1e-4f, $"x swing {largest.X}");
        Assert.True(largest.Y > 0.03f && largest.Y <= strength.Y + 1e-4f, $"y swing {largest.Y}");
        Assert.Equal(0f, largest.Z);

        // A new shake over a running one first sends the old one home, so the start never drifts.
        camera.ShakePosition(0.6f, strength);
        // Five frames are about 0.08 of the 0.6 seconds, so this shake is still under way when it
        // is completed.
        engine.TickFrames(5, 1f / 60f);
        camera.CompleteTweens(withCallbacks: false);
        camera.ShakePosition(0.6f, strength);
        engine.TickFrames(60, 1f / 60f);
        Assert.Equal(start, camera.LocalPosition);
    }

    [Fact]
    public void PunchScale_SwellsAndSpringsBackToTheStartScale()
    {
        var box = engine.Scene.CreateObject("Box").Transform;
        box.PunchScale(new Vector3(0.5f), 0.5f, vibrato: 6).SetEase(Ease.Linear);

        var largest = 0f;
        for (var i = 0; i < 40; i++)
        {
            engine.Tick(1f / 60f);
            largest = MathF.Max(largest, box.LocalScale.X);
        }

        Assert.Equal(Vector3.One, box.LocalScale);
        // The punch adds up to 0.5 to a scale of 1; the peak must show more than 0.3 of it.
        Assert.True(largest > 1.3f, $"peak {largest}");
    }

    [Fact]
    public void StaleHandle_DoesNotReachTheTweenThatReusedItsSlot()
    {
        var first = 0f;
        var old = engine.Tweens.To(() => first, v => first = v, 1f, 0.25f);
        // The first tween lasts one frame, so after two it has ended and its slot can be given to
        // the next one.
        engine.TickFrames(2, Frame);
        Assert.False(old.IsActive);

        var second = 0f;
        var fresh = engine.Tweens.To(() => second, v => second = v, 1f, 1f).SetEase(Ease.Linear);
        // Neither call may reach the new tween. Kill would stop it, and InExpo would put it near
        // 0.006 after a quarter instead of 0.25.
        old.Kill();
        old.SetEase(Ease.InExpo);
        engine.Tick(Frame);

        Assert.True(fresh.IsActive);
        Assert.Equal(0.25f, second, 5);
    }

    [Fact]
    public void ThrowingCallback_IsLogged_AndOtherTweensCarryOn()
    {
        var other = 0f;
        var box = engine.Scene.CreateObject("Crate");
        // Both tweens end in the same tick, so the exception must not keep the other from
        // finishing. The target is named so that the log entry can be traced to it.
        engine.Tweens.To(box, static b => 0f, static (b, v) => { }, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        engine.Tweens.To(() => other, v => other = v, 1f, 0.25f);
        engine.Tick(Frame);

        Assert.Equal(1f, other);
        Assert.Contains(engine.Log.Entries, e => e.Message.Contains("Crate", StringComparison.Ordinal) && e.Message.Contains("OnComplete: InvalidOperationException: boom", StringComparison.Ordinal));
    }

    [Fact]
    public void TweenStartedInACompletionCallback_RunsFromThatMoment()
    {
        var alpha = 0f;
        engine.Tweens.To(() => alpha, v => alpha = v, 1f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => engine.Tweens.To(() => alpha, v => alpha = v, 0f, 0.5f).SetEase(Ease.Linear));

        engine.TickFrames(2, Frame);
        // Still exactly 1 in the tick that completes the first tween: the one started in the
        // callback gets no share of that frame. It reads its start value as 1 and falls to 0.5,
        // then 0.
        Assert.Equal(1f, alpha);
        engine.Tick(Frame);
        Assert.Equal(0.5f, alpha, 5);
        engine.Tick(Frame);
        Assert.Equal(0f, alpha);
    }

    [Fact]
    public void Sequence_PlaysPartsInTurn_WithIntervalsCallbacksAndJoins()
    {
        var box = engine.Scene.CreateObject("Panel").Transform;
        var alpha = 0f;
        var events = new List<string>();
        // The timeline is scale up from 0 to 0.5, pause until 0.75, callback, scale down until
        // 1.25. The joined fade starts together with the first scale and, being shorter, does not
        // lengthen the sequence.
        var sequence = engine.Tweens.Sequence()
            .Append(box.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
            .Join(engine.Tweens.To(() => alpha, v => alpha = v, 1f, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => events.Add($"shown at {engine.Time.Time}"))
            .Append(box.TweenScale(1f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => events.Add($"done at {engine.Time.Time}"));
        Assert.Equal(1.25f, sequence.Duration);

        var seen = new List<(float Scale, float Alpha, int Events)>();
        for (var i = 0; i < 6; i++)
        {
            engine.Tick(Frame);
            seen.Add((MathF.Round(box.LocalScale.X, 4), alpha, events.Count));
        }

        // The fourth sample is halfway from 2 to 1, so the second scale read its start when its
        // turn came, not when the sequence was built. The sixth repeats the fifth because nothing
        // runs after the end.
        Assert.Equal([(1.5f, 1f, 0), (2f, 1f, 0), (2f, 1f, 1), (1.5f, 1f, 1), (1f, 1f, 2), (1f, 1f, 2)], seen);
        Assert.Equal(["shown at 0.75", "done at 1.25"], events);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void KilledSequence_StopsEveryPart_AndRunsNoCallbacks()
    {
        var box = engine.Scene.CreateObject("Panel").Transform;
        var calls = 0;
        var sequence = engine.Tweens.Sequence()
            .Append(box.TweenLocalPosition(Vector3.One, 0.5f))
            .AppendCallback(() => calls++)
            .Append(box.TweenScale(3f, 0.5f))
            .OnComplete(() => calls++);
        engine.Tick(Frame);

        // Killed while the first part is moving. The scale must stay at one because the later part
        // never starts, and the zero count covers the parts as well as the sequence.
        sequence.Kill();
        engine.TickFrames(8, Frame);

        Assert.Equal(0, calls);
        Assert.Equal(Vector3.One, box.LocalScale);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// Carries no behaviour; it gives a tween a component as its target.
    /// </summary>
    private sealed class Probe : Component
    {
    }
}
