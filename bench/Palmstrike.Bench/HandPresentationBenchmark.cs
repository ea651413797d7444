/*
 * Measures one frame of the hand's pose and charge effects as their two inputs change. Setup
 * builds a target on its own layer and a hand with an animator, a pose handler and two particle
 * effects, then runs 240 frames to warm up. PresentationFrame derives the target's distance and
 * the charge percentage from one triangle wave, and writes both before the tick so that the
 * components see them in that frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palmstrike.Platform;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Bench;

/// <summary>
/// One frame of the hand's presentation while the target comes and goes and the charge rises and
/// falls: the pose ray and its triggers, the animation controller and the two charge effects
/// switching on and off. It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HandPresentationBenchmark
{
    private const float Frame = 1f / 60f;
    private const int TargetLayer = 8;

    private Engine engine = null!;
    private FloatVariable percentage = null!;
    private Transform target = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Log.WriteToConsole = false;
        engine.Physics.Gravity = Vector3.Zero;
        percentage = engine.Assets.Create<FloatVariable>("percentage");
        // The states have no clips, so the controller's triggers and transitions are exercised
        // without curves to sample.
        var controller = AnimatorController.Create("Hand")
            .Trigger("Idle").Trigger("Charge").Trigger("Slap")
            .State("Idle", null).State("Charge", null).State("Slap", null)
            .AnyState("Idle", AnimatorCondition.Trigger("Idle"))
            .AnyState("Charge", AnimatorCondition.Trigger("Charge"))
            .AnyState("Slap", AnimatorCondition.Trigger("Slap"))
            .Build();
        var scene = engine.Scene;

        using (scene.BeginBuild())
        {
            var targetObject = scene.CreateObject("Target");
            targetObject.Tag = "SceneObject";
            targetObject.Layer = TargetLayer;
            targetObject.AddComponent<BoxCollider>().Size = Vector3.One;
            target = targetObject.Transform;

            var hand = scene.CreateObject("Hand");
            var animator = hand.AddComponent<Animator>();
            animator.Controller = controller;
            var poses = hand.AddComponent<AnimationHandler>();
            poses.animator = animator;
            // The field takes a bit mask, not a layer number: layer 8 becomes 1 << 8, or 256. The
            // target's Layer must come from the same constant for the two to match.
            poses.sceneObjectLayer = 1 << TargetLayer;
            poses.distanceToSlap = 1f;
            poses.distanceToRecharge = 3f;

            var effects = hand.AddComponent<HandFXManager>();
            effects.normalFX = scene.CreateObject("Charge FX", hand).AddComponent<ParticleSystem>();
            effects.fullChargeFX = scene.CreateObject("Full Charge FX", hand).AddComponent<ParticleSystem>();
            effects.chargePercentage = percentage;
        }

        for (var i = 0; i < 240; i++)
        {
            PresentationFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    /// <summary>The target sweeps from 0.5 to 6 units away and back; the charge runs 0..1.2 in step.</summary>
    [Benchmark]
    public void PresentationFrame()
    {
        frame++;
        var phase = frame % 120 / 120f;
        // Rises from 0 to 1 over 60 frames and falls back over the next 60. Frame 30 has phase
        // 0.25 and wave 0.5, frame 60 wave 1, frame 90 wave 0.5 again.
        var wave = phase < 0.5f ? phase * 2f : 2f - (phase * 2f);
        // The unit cube's near face is 0.5 closer than its centre, so centres from 1 to 6.5 put
        // the face 0.5 to 6 away. That crosses both pose distances, 1 and 3, in each direction.
        target.Position = new Vector3(0f, 0f, 1f + (wave * 5.5f));
        percentage.Value = wave * 1.2f;
        engine.Tick(Frame);
    }
}
