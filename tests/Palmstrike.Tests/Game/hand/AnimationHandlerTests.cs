/*
 * Checks which pose the hand takes at a given distance from the target. The fixture moves the
 * target with TargetAt, after which the tests compare the handler's state and measured distance,
 * and the animator's state where it matters. Further tests cover obstacles, a target out of range
 * and a missing animator.
 */
namespace Palmstrike.Tests.Game.Hand;

public sealed class AnimationHandlerTests
{
    // Rows: slap and recharge distances, where the target was before (null: never near), where it is
    // now, and the pose that should show.
    [Theory]
    [InlineData(1f, 3f, 2f, 5f, HandAnimationState.Idle)]
    [InlineData(1f, 3f, 2f, 3f, HandAnimationState.Charge)]
    [InlineData(1f, 3f, 0.5f, 3f, HandAnimationState.Slap)]
    [InlineData(1f, 3f, null, 2f, HandAnimationState.Charge)]
    [InlineData(1f, 3f, null, 1f, HandAnimationState.Charge)]
    [InlineData(1f, 3f, null, 0.5f, HandAnimationState.Slap)]
    [InlineData(1f, 3f, 2f, 0.5f, HandAnimationState.Slap)]
    [InlineData(4f, 3f, null, 3f, HandAnimationState.Slap)]
    [InlineData(4f, 3f, null, 2f, HandAnimationState.Slap)]
    public void Pose_FollowsTheDistanceToTheHitPoint(float slap, float recharge, float? before, float now, HandAnimationState expected)
    {
        // The slap limit is exclusive and the recharge limit inclusive: with 1 and 3, a distance
        // of 1 still charges and 3 already does. Where both match, as with 4 and 3 at a distance
        // of 2, the slap wins.
        using var hand = new HandPoseFixture(slap, recharge);
        if (before is { } earlier)
        {
            hand.TargetAt(earlier);
        }

        hand.TargetAt(now);

        Assert.Equal(expected, hand.Poses.currentState);
        Assert.Equal(expected.ToString(), hand.Animator.CurrentStateName);
        Assert.Equal(now, hand.Poses.distance, 3);
    }

    [Fact]
    public void StayingWithinReach_SetsTheChargeTriggerOnce()
    {
        using var hand = new HandPoseFixture();

        hand.TargetAt(2f);
        // Three more frames at another distance that still means charge, so the pose has no reason
        // to change.
        hand.TargetAt(2.5f, frames: 3);

        Assert.Equal(HandAnimationState.Charge, hand.Poses.currentState);
        Assert.Equal("Charge", hand.Animator.CurrentStateName);

        // A second "Charge" would find the controller already there and stay pending.
        Assert.False(hand.Animator.GetTrigger("Charge"));
    }

    [Theory]
    [InlineData(HandPoseFixture.TargetLayer, 0.5f, HandAnimationState.Slap)]
    [InlineData(3, 2f, HandAnimationState.Charge)]
    public void AnObjectInTheWay_CountsOnlyOnTheTargetsLayers(int obstacleLayer, float measured, HandAnimationState expected)
    {
        using var hand = new HandPoseFixture();
        // The obstacle stands at 0.5, in front of the target at 2. On the target's layer it is
        // measured instead and brings a slap; on layer 3 the ray passes it and reads 2.
        hand.AddObstacle(0.5f, obstacleLayer);

        hand.TargetAt(2f);

        Assert.Equal(measured, hand.Poses.distance, 3);
        Assert.Equal(expected, hand.Poses.currentState);
    }

    [Fact]
    public void TargetBeyondTheRaysReach_KeepsThePoseAndTheLastDistance()
    {
        using var hand = new HandPoseFixture();
        hand.TargetAt(2f);

        // At 12 nothing is measured, so the charge pose stays. That differs from a target measured
        // at 5, which returns the hand to idle.
        hand.TargetAt(12f);

        Assert.Equal(HandAnimationState.Charge, hand.Poses.currentState);
        Assert.Equal("Charge", hand.Animator.CurrentStateName);
        Assert.Equal(2f, hand.Poses.distance, 3);
    }

    [Fact]
    public void WithoutAController_ThePoseIsStillRequested_AndTheFailureLogged()
    {
        using var hand = new HandPoseFixture();
        hand.Poses.animator = null!;

        hand.TargetAt(0.5f);

        // The state must change even though the animator call fails.
        Assert.Equal(HandAnimationState.Slap, hand.Poses.currentState);
        Assert.True(hand.Engine.Log.ErrorCount >= 1);
    }
}
