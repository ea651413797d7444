/*
 * Measures one frame of dragging the hand through a small scene built in code. Setup creates the
 * shared variables and events, wires them into the input, charge, movement and speed components,
 * presses the simulated pointer and runs 240 frames to warm up. The components pass values to each
 * other through those shared assets, not by direct calls. DragFrame, which is both the warm-up
 * step and the benchmark, moves the pointer and then ticks the engine, so pointer position and
 * frame count run on from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palmstrike.Platform;
using Palmstrike.Platform.Cameras;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Bench;

/// <summary>
/// One frame of play while the player drags: pointer smoothing, steering, facing the target, the
/// edge-band charge check, the speed sensor's sampling and the physics step with the win-area trigger.
/// It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HandFrameBenchmark
{
    private const float Frame = 1f / 60f;

    private Engine engine = null!;
    /// <summary>
    /// Kept between frames because each DragFrame adds its step to the last position.
    /// </summary>
    private Vector2 pointer;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Log.WriteToConsole = false;
        engine.Physics.Gravity = Vector3.Zero;
        var assets = engine.Assets;
        // These three are the links between components, so both ends must hold the same instance:
        // InputManager and HandMovement share inputDirection, HandMovement and SpeedSensor share
        // allowMove, and RechargeHandler and SpeedSensor share multiplier.
        var inputDirection = assets.Create<Vector2Variable>("inputDirection");
        var allowMove = assets.Create<BoolVariable>("allowMove");
        var multiplier = assets.Create<FloatVariable>("multiplier");
        var steps = assets.Create<RechargeSettings>("steps");
        steps.RechargeDatas.AddRange([new(0f, 1f), new(1f, 1.5f), new(2f, 2f)]);
        var scene = engine.Scene;

        // The components' fields are all assigned before this scope is disposed, and no frame is
        // ticked until after it.
        using (scene.BeginBuild())
        {
            scene.CreateObject("Main Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);

            var input = scene.CreateObject("Input").AddComponent<InputManager>();
            input.snappiness = Value(assets.Create<FloatVariable>("snappiness"), 0.5f);
            input.inputDirection = inputDirection;

            var target = scene.CreateObject("Target");
            target.Tag = "SceneObject";
            target.Transform.Position = new Vector3(0f, 4f, 0f);
            target.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.5f, 2f);

            var winArea = scene.CreateObject("Win Area");
            winArea.Transform.Position = new Vector3(0f, 0f, 0f);
            var volume = winArea.AddComponent<BoxCollider>();
            // The area reaches 1.5 units from the origin in x and y, so the hand's sphere of
            // radius 0.3 is clear of it once its centre is more than 1.8 away along either axis.
            volume.Size = new Vector3(3f, 3f, 2f);
            volume.IsTrigger = true;
            winArea.AddComponent<HitDetection>().IsHandInsideCorrectArea = assets.Create<BoolVariable>("inWinArea");

            var hand = scene.CreateObject("Hand");
            hand.Tag = "Hand";
            var body = hand.AddComponent<Rigidbody>();
            body.UseGravity = false;
            hand.AddComponent<SphereCollider>().Radius = 0.3f;
            var charge = hand.AddComponent<RechargeHandler>();
            charge.levelSettings = steps;
            charge.rechargePercentage = assets.Create<FloatVariable>("percentage");
            charge.rechargeSpeedMultiplier = multiplier;
            charge.spaceFromEdgeHor = 0.5f;
            charge.spaceFromEdgeVert = 0.5f;
            charge.limitVariableX = Value(assets.Create<FloatVariable>("limitX"), 3f);
            charge.limitVariableY = Value(assets.Create<FloatVariable>("limitY"), 5.5f);
            charge.StartCharge = assets.Create<GameEvent>("startCharge");
            charge.FullCharge = assets.Create<GameEvent>("fullCharge");
            var movement = hand.AddComponent<HandMovement>();
            movement.speed = Value(assets.Create<FloatVariable>("speed"), 50000f);
            movement.forceInitialPower = Value(assets.Create<FloatVariable>("power"), 10f);
            movement.SWIPE_THRESHOLD = Value(assets.Create<FloatVariable>("swipe"), 0.5f);
            movement.SWIPE_Time_THRESHOLD = Value(assets.Create<FloatVariable>("swipeTime"), 0.25f);
            movement.allowMove = allowMove;
            movement.inputDirection = inputDirection;
            movement.isMoving = assets.Create<BoolVariable>("isMoving");
            movement.distanceDeff = 0.0005f;
            var sensor = hand.AddComponent<SpeedSensor>();
            sensor.currentSpeed = assets.Create<FloatVariable>("currentSpeed");
            sensor.OnSlap = assets.Create<GameEvent>("slap");
            sensor.allowMovement = allowMove;
            sensor.rechargeSpeedMultiplier = multiplier;
            sensor.movingBody_THRESHOLD = 0.5f;
        }

        pointer = new Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f);
        // Pressed once and not released, so every later MoveTo continues the same drag.
        engine.Input.Simulated.Press(pointer);
        // Two full sweeps of 120 frames, 4 simulated seconds. The steps cancel out, so measuring
        // starts with the pointer back at the screen's centre.
        for (var i = 0; i < 240; i++)
        {
            DragFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>The finger sweeps left and right, carrying the hand in and out of the win area and the edge bands.</summary>
    [Benchmark]
    public void DragFrame()
    {
        frame++;
        // Integer division gives blocks of 60 frames: frames 1 to 59 step 12 pixels right, 60 to
        // 119 step 12 left, 120 to 179 right again. Each run of 120 frames sums to zero, so the
        // pointer does not drift however long the benchmark runs.
        pointer.X += (frame / 60 % 2 == 0 ? 1f : -1f) * 12f;
        engine.Input.Simulated.MoveTo(pointer);
        engine.Tick(Frame);
    }

    /// <summary>
    /// Returns the instance it was given, so an asset can be created, given its starting value and
    /// assigned to a field in one expression.
    /// </summary>
    private static FloatVariable Value(FloatVariable variable, float value)
    {
        variable.InitialValue = value;
        return variable;
    }
}
