/*
 * Runs small scene behaviours in a live engine and checks what they leave on transforms,
 * velocities, lists and callbacks. Each test builds its objects, sets the component's fields,
 * advances the clock with Tick or TickFrames and reads the result. The order of setup counts,
 * since several behaviours take their starting state in the first frame or act the moment they are
 * enabled. The speed limiter tests share one helper that builds a body free of other influences.
 */
using System.Numerics;
using Corvane.Utility;
using Palmstrike.Platform;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Utility;

public sealed class BehaviourTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// objects or clock.
    /// </summary>
    private readonly Engine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Samples fall every half second. With a linear curve and the default speed and magnitude, the
    /// offset reaches 0.5 at 1 s and is back at 0 at 2 s; reverse mirrors it below the start.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0.25f, 0.5f, 0.25f, 0f })]
    [InlineData(true, new[] { -0.25f, -0.5f, -0.25f, 0f })]
    public void PingPongMover_RisesAndFallsAlongY_ShapedByItsCurve_AndHoldsItsStartingXAndZ(bool isReverse, float[] offsets)
    {
        var fly = engine.Scene.CreateObject("Fly");
        fly.Transform.Position = new Vector3(1, 2, 3);
        var mover = fly.AddComponent<PingPongMover>();
        mover.isReverse = isReverse;
        mover.easeCurve = AnimationCurve.Linear(0, 0, 1, 1);

        for (var i = 0; i < offsets.Length; i++)
        {
            // Steps of 0.25 s add up exactly in binary, so the clock can be compared without a
            // tolerance.
            engine.TickFrames(2, 0.25f);
            Assert.Equal(0.5f * (i + 1), engine.Time.Time);
            VectorAssert.Near(new Vector3(1, 2 + offsets[i], 3), fly.Transform.Position, 1e-5f);
        }

        // A push from outside, X from 1 to 5, lasts only until the next tick: the mover writes X
        // again from its remembered start.
        fly.Transform.Position += new Vector3(4, 0, 0);
        engine.Tick(0.25f);
        Assert.Equal(1f, fly.Transform.Position.X);
    }

    [Theory]
    [InlineData(150f, 100f)]
    [InlineData(100f, 100f)]
    [InlineData(60f, 60f)]
    public void RigidbodyVelocityLimiter_CapsTheSpeed_KeepingTheDirection(float speed, float expected)
    {
        var (body, _) = LimitedBody();
        // The vector has length 5, so the direction is (0, 0.6, 0.8): a speed of 150 goes in as
        // (0, 90, 120) and comes out as (0, 60, 80).
        var direction = Vector3.Normalize(new Vector3(0, 3, 4));
        body.Velocity = direction * speed;

        engine.Tick(0.02f);

        VectorAssert.Near(direction * expected, body.Velocity, 1e-2f);
    }

    [Fact]
    public void TemporaryOverride_IsReplacedByANewerOne_AndRestoresOnRealTime()
    {
        var (_, limiter) = LimitedBody();
        limiter.TemporarilyOverrideMaxVelocity(5f, 2f);
        engine.TickFrames(10, 0.1f);
        // Comes 1 s into the first override, whose restore was due at 2 s. The new 3 s count from
        // here.
        limiter.TemporarilyOverrideMaxVelocity(10f, 3f);

        // Paused: the restore waits on real time and comes all the same.
        engine.Time.TimeScale = 0f;
        engine.TickFrames(25, 0.1f);
        // Now 2.5 s after the second call and 3.5 s after the first: a restore left over from the
        // first would already have put 100 back.
        Assert.Equal(10f, limiter.CurrentMaxVelocity);
        // Brings the wait to 3.1 s, a little past the 3 s so that rounding of the 0.1 s steps
        // cannot matter.
        engine.TickFrames(6, 0.1f);
        Assert.Equal(100f, limiter.CurrentMaxVelocity);
    }

    [Fact]
    public void PermanentOverride_DuringATemporaryOne_LastsUntilThePendingRestore()
    {
        var (_, limiter) = LimitedBody();
        limiter.TemporarilyOverrideMaxVelocity(5f, 1f);
        engine.TickFrames(2, 0.1f);
        limiter.OverrideMaxVelocity(20f);
        Assert.Equal(20f, limiter.CurrentMaxVelocity);

        // Makes 1.2 s since the temporary override began, past its 1 s. The restore returns to
        // 100, not to the 20 set in between.
        engine.TickFrames(10, 0.1f);
        Assert.Equal(100f, limiter.CurrentMaxVelocity);
    }

    [Fact]
    public void LookAtCamera_RepairsAZeroUp_AndComposesTheLookWithTheFirstFrameRotation()
    {
        var camera = engine.Scene.CreateObject("Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var sign = engine.Scene.CreateObject("Sign");
        sign.Transform.Position = new Vector3(3, 1, 0);
        var original = EulerMath.FromEuler(0, 0, 30);
        sign.Transform.Rotation = original;
        var look = sign.AddComponent<LookAtCamera>();
        look.worldUp = Vector3.Zero;
        look.KeepOriginalRotation = true;

        engine.Tick(0.02f);

        Assert.Equal(Vector3.UnitY, look.worldUp);
        // A quaternion product applies its right factor first: the sign's own 30 degree turn, then
        // the look. Swapping the factors would give another rotation.
        var expected = EulerMath.LookRotation(camera.Transform.Position - sign.Transform.Position, Vector3.UnitY) * original;
        Assert.True(EulerMath.Angle(expected, sign.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void FollowLastFrames_ShowsTheTargetOneFrameLate_AndGoesWithIt()
    {
        var target = engine.Scene.CreateObject("Target");
        var follower = engine.Scene.CreateObject("Follower", target);
        follower.Transform.LocalRotation = EulerMath.FromEuler(0, 90, 0);
        follower.AddComponent<FollowLastFrames>().target = target.Transform;

        engine.Tick(0.02f);
        // The first frame detaches the follower; as a child it would be carried along at once and
        // could not lag.
        Assert.Null(follower.Transform.Parent);

        target.Transform.Position = new Vector3(1, 0, 0);
        engine.Tick(0.02f);
        target.Transform.Position = new Vector3(2, 0, 0);
        engine.Tick(0.02f);
        // The target stood at 1 in the previous frame and stands at 2 now, so a lag of one frame
        // shows 1. The quarter turn it had relative to the target stays.
        VectorAssert.Near(new Vector3(1, 0, 0), follower.Transform.Position);
        Assert.True(EulerMath.Angle(EulerMath.FromEuler(0, 90, 0), follower.Transform.Rotation) < 0.01f);

        engine.Scene.Destroy(target);
        engine.Tick(0.02f);
        Assert.True(follower.IsDestroyed);
    }

    [Fact]
    public void TransformAdapter_RotateToTurnsAboutWorldY_AndResetsGoBackToTheFirstFramePosition()
    {
        var target = engine.Scene.CreateObject("Target");
        target.Transform.Position = new Vector3(1, 2, 3);
        var adapter = target.AddComponent<TransfomInspectorAdapter>();
        // The start position is taken in the first frame, so this tick has to come before any
        // move.
        engine.Tick(0.02f);

        adapter.RotateTo(new Vector3(0, 90, 0));
        VectorAssert.Near(new Vector3(1, 2, 3), target.Transform.Position);
        VectorAssert.Near(Vector3.UnitX, target.Transform.Forward);

        adapter.MoveTo(new Vector3(9, 9, 9));
        adapter.ResetStartPosition();
        VectorAssert.Near(new Vector3(1, 2, 3), target.Transform.Position);
    }

    [Fact]
    public void ListAdapter_WithoutAList_DoesNothing_AndVariableSetter_PublishesItsObjectWhenEnabled()
    {
        var holder = engine.Scene.CreateObject("Holder");
        var adapter = holder.AddComponent<ObjectValueListAdapter>();
        adapter.Add(holder);
        adapter.objectList = new SceneObjectValueList();
        adapter.Add(holder);
        Assert.Equal([holder], adapter.objectList.Items);
        adapter.Remove(holder);
        Assert.Empty(adapter.objectList.Items);

        var variable = new SceneObjectVariable();
        var setter = engine.Scene.CreateObject("Published");
        // Inactive while it is set up, so that the variable is already assigned when the setter is
        // enabled and publishes its object.
        setter.SetActive(false);
        setter.AddComponent<ObjectVariableSetter>().objectVariable = variable;
        Assert.Null(variable.Value);
        setter.SetActive(true);
        Assert.Same(setter, variable.Value);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void LifecycleCallbacks_ForwardEachMomentInOrder()
    {
        var holder = engine.Scene.CreateObject("Holder");
        // Keeps the created and enabled moments from passing before the listeners are attached.
        holder.SetActive(false);
        var callbacks = holder.AddComponent<LifecycleCallbacks>();
        var seen = new List<string>();
        (callbacks.OnCreatedCallback = new CallbackList()).AddListener(() => seen.Add("created"));
        (callbacks.OnEnabledCallback = new CallbackList()).AddListener(() => seen.Add("enabled"));
        (callbacks.OnFirstFrameCallback = new CallbackList()).AddListener(() => seen.Add("first frame"));
        (callbacks.OnDisabledCallback = new CallbackList()).AddListener(() => seen.Add("disabled"));

        holder.SetActive(true);
        // Two frames, yet "first frame" may be seen only once.
        engine.TickFrames(2, 0.02f);
        engine.Scene.Destroy(holder);
        engine.Tick(0.02f);

        Assert.Equal(["created", "enabled", "first frame", "disabled"], seen);
    }

    private (Rigidbody Body, RigidbodyVelocityLimiter Limiter) LimitedBody()
    {
        var ball = engine.Scene.CreateObject("Ball");
        var body = ball.AddComponent<Rigidbody>();
        // Gravity would change the velocity during the tick and blur the comparison. The limiter's
        // maximum is left at its default, the 100 the tests expect.
        body.UseGravity = false;
        ball.AddComponent<SphereCollider>();
        var limiter = ball.AddComponent<RigidbodyVelocityLimiter>();
        limiter.rigidbody = body;
        return (body, limiter);
    }
}
