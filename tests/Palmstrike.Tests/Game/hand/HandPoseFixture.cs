using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Game.Hand;

/// <summary>
/// The hand at the origin with its animation controller and pose picker, and a target straight
/// ahead on its own layer: a unit box whose near face can be put at any distance.
/// </summary>
internal sealed class HandPoseFixture : IDisposable
{
    public const int TargetLayer = 8;
    public const float Frame = 1f / 60f;

    public HandPoseFixture(float distanceToSlap = 1f, float distanceToRecharge = 3f)
    {
        Engine = GameTestKit.QuietEngine();
        var controller = AnimatorController.Create("Hand")
            .Trigger("Idle").Trigger("Charge").Trigger("Slap")
            .State("Idle", null).State("Charge", null).State("Slap", null)
            .AnyState("Idle", 0f, AnimatorCondition.Trigger("Idle"))
            .AnyState("Charge", 0f, AnimatorCondition.Trigger("Charge"))
            .AnyState("Slap", 0f, AnimatorCondition.Trigger("Slap"))
            .Build();

        Engine.Build(() =>
        {
            Target = Engine.Scene.CreateObject("Target");
            Target.Tag = "SceneObject";
            Target.Layer = TargetLayer;
            Target.AddComponent<BoxCollider>().Size = Vector3.One;

            var hand = Engine.Scene.CreateObject("Hand");
            Animator = hand.AddComponent<Animator>();
            Animator.Controller = controller;
            Poses = hand.AddComponent<AnimationHandler>();
            Poses.animator = Animator;
            Poses.sceneObjectLayer = 1 << TargetLayer;
            Poses.distanceToSlap = distanceToSlap;
            Poses.distanceToRecharge = distanceToRecharge;
        });

        PutTargetAt(20f);
    }

    public Engine Engine { get; }

    public SceneObject Target { get; private set; } = null!;

    public Animator Animator { get; private set; } = null!;

    public AnimationHandler Poses { get; private set; } = null!;

    /// <summary>Puts the target's near face <paramref name="distance"/> units ahead of the hand.</summary>
    public void PutTargetAt(float distance) => Target.Transform.Position = new Vector3(0f, 0f, distance + 0.5f);

    /// <summary>A box on <paramref name="layer"/> whose near face is <paramref name="distance"/> units ahead.</summary>
    public SceneObject AddObstacle(float distance, int layer)
    {
        var obstacle = Engine.Scene.CreateObject("Obstacle");
        obstacle.Layer = layer;
        obstacle.Transform.Position = new Vector3(0f, 0f, distance + 0.05f);
        obstacle.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.1f);
        return obstacle;
    }

    /// <summary>Moves the target and lets the hand and its controller see it.</summary>
    public void TargetAt(float distance, int frames = 2)
    {
        PutTargetAt(distance);
        Engine.TickFrames(frames, Frame);
    }

    public void Dispose() => Engine.Dispose();
}
