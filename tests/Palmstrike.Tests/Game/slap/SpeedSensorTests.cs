/*
 * Checks how SpeedSensor measures a stroke: it notes place and time when the body's speed rises
 * above a threshold, and on contact with the target it writes distance over time, times the
 * charge, to the shared speed and then raises slap. The tests replace physics: they set the body's
 * velocity, tick so that the sensor samples it, move the hand themselves and report the contact
 * through Touch. A velocity counts only after a tick, and after a slap the sensor samples again
 * only once OnLevelLoaded has run.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Game.Slap;

public sealed class SpeedSensorTests : IDisposable
{
    /// <summary>
    /// Quarters of a second are exact in binary floating point, so the frame times add up without
    /// rounding.
    /// </summary>
    private const float Frame = 0.25f;

    private readonly Engine engine;
    private readonly EventLog events = new();
    private readonly FloatVariable speed;
    private readonly FloatVariable multiplier;
    private readonly BoolVariable allowMovement;
    private readonly Rigidbody body;
    private readonly SphereCollider handCollider;
    private readonly SpeedSensor sensor;
    private readonly BoxCollider target;
    /// <summary>
    /// Starts as NaN, so a slap that never reaches the subscriber cannot match an expected speed.
    /// </summary>
    private float speedSeenBySlap = float.NaN;

    public SpeedSensorTests()
    {
        // No physics step in the whole test: the body holds the velocity it is given and moves only
        // where the test puts it, so start and contact points are exact.
        engine = new Engine(new EngineOptions { FixedDeltaTime = 100f });
        engine.Log.Capture = true;
        engine.Log.WriteToConsole = false;
        speed = engine.Float("speed", 0f);
        multiplier = engine.Float("multiplier", 1.5f);
        allowMovement = engine.Bool("allowMovement", true);
        var slap = events.Watch(engine.Event("slap"));
        slap.Subscribe(() => speedSeenBySlap = speed.Value);

        SpeedSensor built = null!;
        engine.Build(() =>
        {
            var targetObject = engine.Scene.CreateObject("Target");
            targetObject.Tag = "SceneObject";
            targetObject.AddComponent<BoxCollider>();

            var hand = engine.Scene.CreateObject("Hand");
            var handBody = hand.AddComponent<Rigidbody>();
            handBody.UseGravity = false;
            // Differs from the drag of 500 used for the freeze, which makes its restoration
            // visible.
            handBody.Drag = 0.1f;
            hand.AddComponent<SphereCollider>();
            built = hand.AddComponent<SpeedSensor>();
            built.currentSpeed = speed;
            built.OnSlap = slap;
            built.allowMovement = allowMovement;
            built.rechargeSpeedMultiplier = multiplier;
            built.movingBody_THRESHOLD = 5f;
        });
        sensor = built;
        target = engine.Scene.Find("Target")!.GetComponent<BoxCollider>()!;
        body = sensor.GetComponent<Rigidbody>()!;
        handCollider = sensor.GetComponent<SphereCollider>()!;
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// From the origin to (0, 3, 4) is 5 units. Started at 2.0 s, that is 5 / 0.5 x 1.5 = 15;
    /// started at 0 s, it is 5 / 2.5 x 1.5 = 3. Charges of 0 and -2 would give 0 and -20, yet 1 is
    /// the result in both cases.
    /// </summary>
    [Theory]
    [InlineData(10f, 1.5f, 15f)]
    [InlineData(10f, 0f, 1f)]
    [InlineData(10f, -2f, 1f)]
    [InlineData(5f, 1.5f, 3f)]
    public void Slap_MeasuresTheStrokeFromItsStart_BeforeAnnouncingIt(float bodySpeed, float charge, float expected)
    {
        multiplier.Value = charge;

        // Starts moving in the frame at 2.0 s at the origin, touches at 2.5 s at (0, 3, 4). A speed
        // at the threshold is not moving: the start is then the creation default, 0 s at the origin.
        engine.TickFrames(7, Frame);
        body.Velocity = new Vector3(0f, bodySpeed, 0f);
        engine.TickFrames(3, Frame);
        sensor.Transform.Position = new Vector3(0f, 3f, 4f);
        Touch(target);

        Assert.Equal(expected, speed.Value, 1e-5f);
        Assert.Equal(expected, speedSeenBySlap, 1e-5f);
        Assert.Equal(["slap"], events.Raised);
    }

    [Fact]
    public void Slap_FreezesTheHand_UntilTheNextLevelLoad()
    {
        body.Velocity = new Vector3(0f, 8f, 0f);
        engine.Tick(Frame);
        Touch(target);

        Assert.False(allowMovement.Value);
        Assert.False(handCollider.Enabled);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // The brake is a very high drag; the body stays non-kinematic and can still be given a
        // velocity.
        Assert.Equal(500f, body.Drag);
        Assert.False(body.IsKinematic);

        // The frame rule sleeps: a new speed is neither sampled nor shown.
        body.Velocity = new Vector3(0f, 20f, 0f);
        engine.Tick(Frame);
        Assert.Equal(8f, sensor.mag);

        sensor.OnLevelLoaded();
        Assert.Equal(0.1f, body.Drag);
        // The load only clears the moving state. The velocity of 20 set during the freeze is
        // sampled by the next tick and then counts as movement.
        Assert.False(sensor._isMoving);
        engine.Tick(Frame);
        Assert.Equal(20f, sensor.mag);
        Assert.True(sensor._isMoving);
    }

    [Fact]
    public void TouchingAnythingButTheTarget_ChangesNothing()
    {
        // Has the same kind of collider as the target but is not given the "SceneObject" tag.
        var wall = engine.Scene.CreateObject("Wall").AddComponent<BoxCollider>();
        body.Velocity = new Vector3(0f, 8f, 0f);
        engine.Tick(Frame);

        Touch(wall);
        engine.Tick(Frame);

        Assert.Empty(events.Raised);
        Assert.True(allowMovement.Value);
        Assert.True(handCollider.Enabled);
        Assert.Equal(8f, sensor.mag);
    }

    [Fact]
    public void SecondTouchReported_MeasuresAgainFromTheSameStart()
    {
        body.Velocity = new Vector3(0f, 8f, 0f);
        engine.TickFrames(2, Frame);
        sensor.Transform.Position = new Vector3(0f, 2f, 0f);
        Touch(target);
        var first = speed.Value;

        engine.Tick(Frame);
        sensor.Transform.Position = new Vector3(0f, 3f, 0f);
        Touch(target);

        Assert.Equal(["slap", "slap"], events.Raised);
        // The start stays at 0.25 s at the origin. The first touch at 0.5 s gives 2 / 0.25 x 1.5 =
        // 12, the second at 0.75 s gives 3 / 0.5 x 1.5 = 9.
        Assert.Equal(2f / 0.25f * 1.5f, first, 1e-5f);
        Assert.Equal(3f / 0.5f * 1.5f, speed.Value, 1e-5f);
    }

    [Fact]
    public void TouchAfterALevelLoad_BeforeAnyNewMovement_MeasuresFromTheEarlierStart()
    {
        body.Velocity = new Vector3(0f, 8f, 0f);
        engine.Tick(Frame);
        engine.Tick(Frame);
        sensor.Transform.Position = new Vector3(0f, 2f, 0f);
        Touch(target);

        // The frozen hand never goes faster than the threshold again: the start stays at 0.25 s, the origin.
        sensor.OnLevelLoaded();
        engine.Tick(Frame);
        sensor.Transform.Position = new Vector3(0f, 3f, 0f);
        Touch(target);

        // The load at 0.5 s does not move the start: 3 units from 0.25 s to 0.75 s, times 1.5,
        // make 9.
        Assert.Equal(3f / 0.5f * 1.5f, speed.Value, 1e-5f);
    }

    /// <summary>
    /// Calls the sensor's contact hook directly, because no physics step comes to report one. It
    /// therefore also works while the hand's collider is disabled, which the tests with a second
    /// touch depend on.
    /// </summary>
    private void Touch(Collider other) =>
        engine.RunPhysicsHook(sensor, ComponentHooks.ContactBegin, new Contact(handCollider, other, sensor.Transform.Position, Vector3.UnitY, Vector3.Zero));
}
