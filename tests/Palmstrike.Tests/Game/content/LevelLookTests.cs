using System.Numerics;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;
using Palmstrike.Session;

namespace Palmstrike.Tests.Game.Content;

/// <summary>How every shipped level reads on screen: the hand's facing and fingers, the win area's outline.</summary>
public sealed class LevelLookTests
{
    [Theory]
    [MemberData(nameof(MainSceneFixture.EveryLevel), MemberType = typeof(MainSceneFixture))]
    public void Hand_PointsItsFingersAtTheTarget_ShowsItsBack_AndKeepsCurledFingersTogether(int level)
    {
        using var game = new MainSceneFixture(new GameStart { Level = level });
        game.TickUntil(() => game.Level is not null);
        game.Tick(5);
        var hand = game.Hand.Transform;
        var model = hand.Find("Model")!;
        var target = game.Engine.Scene.FindWithTag("SceneObject")!.Transform.Position;

        // The hand's +Z is what faces the target while steering; the fingers must lie along it and the
        // palm face into the scene, so the player sees the back of a hand reaching for the target.
        var forward = Vector3.Transform(Vector3.UnitZ, hand.Rotation);
        Assert.True(Vector3.Dot(forward, Vector3.Transform(Vector3.UnitY, model.Rotation)) > 0.99f);
        Assert.True(Vector3.Transform(Vector3.UnitZ, model.Rotation).Z > 0.99f);

        // The first press turns the hand to face the target: no sudden flip from the start pose.
        var movement = game.Hand.GetComponent<HandMovement>()!;
        var facing = EulerMath.LookRotation(target - hand.Position, movement.rotateDir);
        Assert.InRange(EulerMath.Angle(facing, hand.Rotation), 0f, 30f);

        // Curled for the charge, every fingertip still sits on the end of its own base segment.
        var tips = game.Hand.GetComponentsInChildren<FingerPose>().Where(p => p.SceneObject.Name.EndsWith("Tip", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, tips.Count);
        model.SceneObject.GetComponent<Animator>()!.SetTrigger("Charge");
        game.Tick(60);
        var palm = hand.Find("Model/Wrist/Palm")!;
        foreach (var tip in tips)
        {
            Assert.EndsWith("Base", tip.Transform.Parent!.SceneObject.Name, StringComparison.Ordinal);
            var pointing = palm.InverseTransformDirection(Vector3.Transform(Vector3.UnitY, tip.Transform.Rotation));
            Assert.True(pointing.Z > 0.2f, $"{tip.SceneObject.Name} does not curl towards the palm side: {pointing}");
        }
    }

    [Theory]
    [MemberData(nameof(MainSceneFixture.EveryLevel), MemberType = typeof(MainSceneFixture))]
    public void WinAreaOutline_TracesTheWinAreaItself_BehindThePlayPlane(int level)
    {
        using var game = new MainSceneFixture(new GameStart { Level = level });
        game.TickUntil(() => game.Level is not null);
        var area = game.Engine.Scene.FindWithTag("WinArea")!;
        var box = Assert.IsType<BoxCollider>(area.GetComponent<Collider>());
        var marker = area.Transform.Find("Marker")!;

        // A re-tuned win area must not leave its outline promising a different one.
        Assert.Equal("marker.win", marker.SceneObject.GetComponent<MeshFilter>()!.MeshName);
        Assert.Equal(box.Size.X / 2, marker.LocalScale.X, 3);
        Assert.Equal(box.Size.Y / 2, marker.LocalScale.Y, 3);
        Assert.True(marker.Position.Z > game.Hand.Transform.Position.Z, "the outline would be drawn over the hand");
        Assert.Null(marker.SceneObject.GetComponent<Collider>());
    }
}
