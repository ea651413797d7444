/*
 * Tests how the hand reacts to presses, held drags and swipes in a small level stepped at a fixed
 * frame length. The constructor turns steering speed to zero, so in the swipe tests any velocity
 * comes from the swipe force; the steering test raises it again. StrokeEnds turns a world offset
 * into pixel positions, ExactStrokeLength measures them back in world units, and Stroke plays them
 * through the simulated pointer. Results are read from the body's velocity, the shared variables
 * and the engine log.
 */
using System.Numerics;

namespace Palmstrike.Tests.Game.Hand;

public sealed class HandMovementTests : IDisposable
{
    // A power of two, so stroke times are exact and a stroke can last exactly the time threshold.
    private const float Frame = 1f / 64f;

    /// <summary>
    /// The test framework creates the class anew for each test case, so no case sees another's
    /// variables or velocity.
    /// </summary>
    private readonly SlapFixture level = new(frame: Frame);

    public HandMovementTests()
    {
        // The steering itself sets a zero velocity, so only a swipe force can move the hand.
        level.Speed.Value = 0f;
        // Exactly 16 frames of 1/64 s; a stroke of 17 frames lasts 0.265625 s and is too slow.
        level.SwipeTimeThreshold.Value = 0.25f;
    }

    public void Dispose() => level.Dispose();

    /// <summary>
    /// In order: both limits met exactly, one frame too long, a threshold just above the length,
    /// and 40 frames of rest before the stroke, which must not count towards its time.
    /// </summary>
    [Theory]
    [InlineData(0, 16, 0, true)]
    [InlineData(0, 17, 0, false)]
    [InlineData(0, 16, 1, false)]
    [InlineData(40, 16, 0, true)]
    public void StrokeAtExactlyTheThresholds_IsASwipe(int restFrames, int strokeFrames, int thresholdUlpsAbove, bool swipes)
    {
        var offset = new Vector3(0.3f, 0.4f, 0f);
        var (from, to) = StrokeEnds(offset);
        // The trip through pixels and back need not return exactly 0.5, so the threshold is set to
        // the length as measured.
        level.SwipeThreshold.Value = ExactStrokeLength(from, to);
        for (var i = 0; i < thresholdUlpsAbove; i++)
        {
            // Moves the threshold to the next larger float, the smallest change that makes the
            // stroke too short.
            level.SwipeThreshold.Value = MathF.BitIncrement(level.SwipeThreshold.Value);
        }

        Stroke(from, to, restFrames, strokeFrames);

        if (swipes)
        {
            // A force of 3 acting for one step of 1/64 s gives 0.046875, with the power of 10 and
            // a mass of 1 coming from the fixture.
            Assert.Equal(0.3f * 10f * Frame, level.Body.Velocity.X, 1e-5f);
            Assert.Equal(0.4f * 10f * Frame, level.Body.Velocity.Y, 1e-5f);
        }
        else
        {
            Assert.Equal(Vector3.Zero, level.Body.Velocity);
        }
    }

    [Fact]
    public void Swipe_PushesAlongTheStroke_ByItsLengthTimesThePower()
    {
        level.SwipeThreshold.Value = 0.1f;
        level.ForceInitialPower.Value = 10f;
        // A mass other than 1 shows that the push is a force, divided by the mass, and not a
        // velocity set directly.
        level.Body.Mass = 2f;
        var (from, to) = StrokeEnds(new Vector3(0.3f, 0.4f, 0f));

        Stroke(from, to, restFrames: 0, strokeFrames: 8);

        // Force (3, 4, 0) for one step on a 2 kg body.
        var velocity = level.Body.Velocity;
        Assert.Equal(3f * Frame / 2f, velocity.X, 1e-5f);
        Assert.Equal(4f * Frame / 2f, velocity.Y, 1e-5f);
        Assert.Equal(0f, velocity.Z, 1e-6f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.6f, true)]
    public void RestInTheLastHeldFrame_LeavesOnlyTheReleaseFramesMotionAsTheStroke(float releaseMove, bool swipes)
    {
        // The release moves of 0.3 and 0.6 lie on either side of this threshold. The upward stroke
        // of 2 units would pass it by itself, so zero vertical velocity proves that it was
        // dropped.
        level.SwipeThreshold.Value = 0.5f;
        level.ForceInitialPower.Value = 10f;
        var hand = level.Hand.Transform.Position;
        var (from, to) = StrokeEnds(new Vector3(0f, 2f, 0f));
        var release = level.Camera.WorldToScreenPoint(hand + new Vector3(releaseMove, 2f, 0f));

        // A long, quick stroke up, one frame at rest, then the release a little to the right.
        level.Engine.Input.Simulated.Press(from);
        level.Tick();
        for (var i = 1; i <= 4; i++)
        {
            level.Engine.Input.Simulated.MoveTo(Vector2.Lerp(from, to, i / 4f));
            level.Tick();
        }

        // A frame without movement: the stroke is then measured from this resting point.
        level.Tick();
        level.Engine.Input.Simulated.MoveTo(new Vector2(release.X, release.Y));
        // Move and release fall in the same frame, so that frame's motion is all the stroke there
        // is.
        level.Engine.Input.Simulated.Release();
        level.Tick(2);

        var velocity = level.Body.Velocity;
        Assert.Equal(swipes ? releaseMove * 10f * Frame : 0f, velocity.X, 1e-4f);
        Assert.Equal(0f, velocity.Y, 1e-4f);
    }

    [Fact]
    public void HeldPointer_SetsTheVelocityEachStep_FromTheInputDisplacement()
    {
        level.Speed.Value = 20000f;
        var at = level.PressOnHand();

        // The input is per reference frame of 1/60 s: a hundredth of the drag length in one of these shorter frames counts for more.
        at.X += InputManager.DragLength(level.Engine.Screen.Width, level.Engine.Screen.Height, 0.5625f) * 0.01f * (Frame / InputManager.ReferenceFrame);
        // The first tick publishes the displacement, and the velocity is checked only after the
        // second.
        level.Engine.Input.Simulated.MoveTo(at);
        level.Tick();
        Assert.Equal(0.01f, level.InputDirection.Value.X, 1e-6f);

        level.Tick();

        // 0.01 times 1/64 s times 20000 is 3.125 units a second.
        Assert.Equal(0.01f * Frame * 20000f, level.Body.Velocity.X, 1e-4f);
        Assert.Equal(0f, level.Body.Velocity.Y, 1e-6f);
        Assert.Equal(0f, level.Body.Velocity.Z, 1e-6f);
    }

    [Fact]
    public void PressWhileFrozen_IsIgnored()
    {
        // An arbitrary marker: a press that was noticed would reset the multiplier.
        level.Multiplier.Value = 7f;
        level.AllowMove.Value = false;
        // Steering would overwrite this with zero, because the speed is zero, so a surviving 1
        // shows that none took place.
        level.Body.Velocity = new Vector3(1f, 0f, 0f);

        level.PressOnHand();
        // The pointer is still down when movement is allowed again, so these four frames also
        // prove that the old press is not picked up late.
        level.AllowMove.Value = true;
        level.Tick(4);

        // No charge reset, and no steering: the press was never seen.
        Assert.Equal(7f, level.Multiplier.Value);
        Assert.Equal(1f, level.Body.Velocity.X, 1e-5f);
    }

    [Fact]
    public void TargetFoundAtCreation_StaysTheOneFaced_WhenAnotherIsTaggedLater()
    {
        // After the tags are swapped, a fresh search by tag would find the later object, and the
        // hand would turn towards it.
        level.Target.Tag = "Untagged";
        var later = level.Engine.Scene.CreateObject("Later Target");
        later.Tag = "SceneObject";
        later.Transform.Position = new Vector3(-3f, 0f, 0f);

        level.PressOnHand();
        level.Tick();

        var hand = level.Hand.Transform.Position;
        VectorAssert.Near(Vector3.Normalize(level.Target.Transform.Position - hand), level.Hand.Transform.Forward);
    }

    [Fact]
    public void NoTargetAtCreation_IsLogged_AndEveryPressThenFailsBeforeTheChargeReset()
    {
        using var untargeted = new SlapFixture(frame: Frame, targetTag: "Untagged");
        var log = untargeted.Engine.Log;
        Assert.Contains(log.Entries, e => e.Message.Contains("Hand/HandMovement.OnCreate: NullReferenceException", StringComparison.Ordinal));
        untargeted.Multiplier.Value = 7f;

        for (var press = 0; press < 2; press++)
        {
            untargeted.PressOnHand();
            untargeted.Release();
        }

        // Two entries for two presses: the failure comes once per press, not in every frame, and
        // the first does not stop the second from being handled.
        Assert.Equal(2, log.Entries.Count(e => e.Message.Contains("Hand/HandMovement.OnUpdate", StringComparison.Ordinal)));
        Assert.Equal(7f, untargeted.Multiplier.Value);
        Assert.Equal(0, untargeted.Events.Count("startCharge"));
    }

    private (Vector2 From, Vector2 To) StrokeEnds(Vector3 worldOffset)
    {
        var hand = level.Hand.Transform.Position;
        var from = level.Camera.WorldToScreenPoint(hand);
        var to = level.Camera.WorldToScreenPoint(hand + worldOffset);
        return (new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));
    }

    // The stroke length as the hand measures it: both pointer points taken to the hand's depth.
    private float ExactStrokeLength(Vector2 from, Vector2 to)
    {
        // Depth comes from the position at creation, not from where the hand is now, and both ends
        // use the same one.
        var depth = level.Camera.WorldToScreenPoint(level.CreationPosition).Z;
        var start = level.Camera.ScreenToWorldPoint(new Vector3(from, depth));
        var end = level.Camera.ScreenToWorldPoint(new Vector3(to, depth));
        return (end - start).Length();
    }

    private void Stroke(Vector2 from, Vector2 to, int restFrames, int strokeFrames)
    {
        level.Engine.Input.Simulated.Press(from);
        // One tick registers the press, and the rest frames then hold the pointer still at the
        // start.
        level.Tick(1 + restFrames);
        for (var i = 1; i < strokeFrames; i++)
        {
            // The loop covers all but the last frame. For 16 frames it makes 15 moves, and the
            // release frame below makes the sixteenth.
            level.Engine.Input.Simulated.MoveTo(Vector2.Lerp(from, to, (float)i / strokeFrames));
            level.Tick();
        }

        level.Engine.Input.Simulated.MoveTo(to);
        level.Engine.Input.Simulated.Release();
        level.Tick();
        // The tick before this one handles the release; this one lets its push show in the body's
        // velocity.
        level.Tick();
    }
}
