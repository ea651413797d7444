/*
 * Plays the assembled level through SlapFixture: scripted presses and drags move the hand, contact
 * with the target raises slap, and a verdict and possibly a restart follow. PressOnHand gives the
 * screen point where a drag begins and Drag returns the point it reached, which the next stroke
 * has to continue from. The outcome is steered by speedToWin, where 1 is easily reached and 1000
 * is out of reach, and by the column the hand starts in. Verdicts reduces the event log to the
 * entries that tell the result.
 */
using System.Numerics;

namespace Palmstrike.Tests.Game.Slap;

/// <summary>Whole strokes on the real loop: drag, charge, slap, verdict and restart.</summary>
public sealed class SlapScenarioTests
{
    [Fact]
    public void StrokeThroughTheWinArea_SlapsOnce_AndWinsAtTheLevelsSpeed()
    {
        using var level = new SlapFixture(speedToWin: 1f);

        level.StrokeUpToTheTarget(level.PressOnHand());
        // The extra frames would bring a second slap to light if the hand could still strike.
        level.Tick(30);

        Assert.Equal(1, level.Events.Count("slap"));
        Assert.Equal(["slap", "win"], Verdicts(level));
        Assert.False(level.AllowMove.Value);
        Assert.False(level.Collider.Enabled);
    }

    [Fact]
    public void SameStrokeTooSlow_Loses()
    {
        using var level = new SlapFixture(speedToWin: 1000f);

        level.StrokeUpToTheTarget(level.PressOnHand());

        Assert.Equal(["slap", "lose"], Verdicts(level));
    }

    [Fact]
    public void SameStrokeFromOutsideTheWinArea_Loses()
    {
        using var level = new SlapFixture(SlapFixture.OutsideColumn, speedToWin: 1f);

        level.StrokeUpToTheTarget(level.PressOnHand());

        Assert.False(level.InWinArea.Value);
        Assert.Equal(["slap", "lose"], Verdicts(level));
    }

    [Fact]
    public void HandEntersTheAreaLeavesItAndStrikesFromOutside_Loses()
    {
        using var level = new SlapFixture(speedToWin: 1f);

        // Drag stops when the condition holds or its 100 steps run out, so the assert after it
        // makes sure that the area was really reached.
        var at = level.Drag(level.PressOnHand(), new Vector2(0f, 0.005f), 100, () => level.InWinArea.Value);
        Assert.True(level.InWinArea.Value);
        at = level.Drag(at, new Vector2(-0.005f, 0f), 100, () => !level.InWinArea.Value);
        // The flag must stay down after the drag has ended, not merely for the one frame that
        // stopped it.
        level.Tick(3);
        Assert.False(level.InWinArea.Value);
        Assert.True(level.Hand.Transform.Position.X < 0.5f);
        level.StrokeUpToTheTarget(at);

        Assert.Equal(["slap", "lose"], Verdicts(level));
    }

    [Fact]
    public void ChargedStroke_MeasuresDistanceFromTheLastMovementStartOverTime_TimesTheMultiplier()
    {
        using var level = new SlapFixture();
        var start = (Position: Vector3.Zero, Time: 0f);
        var contact = (Position: Vector3.Zero, Time: 0f, Multiplier: 0f, Speed: 0f);
        // Copies the values at the moment of the slap, since hand and clock move on afterwards.
        // This relies on the speed being written before slap is raised.
        level.Slap.Subscribe(() => contact = (level.Hand.Transform.Position, level.Engine.Time.Time, level.Multiplier.Value, level.CurrentSpeed.Value));

        // Out to the right-hand band, then rest there until the second charge step is reached.
        var at = level.Drag(level.PressOnHand(), new Vector2(0.004f, 0f), 100, () => level.Hand.Transform.Position.X > 2.7f);
        level.Tick(60);
        Assert.Equal(1.5f, level.Multiplier.Value);
        // The hand has to be at rest here, so that the next rise above the threshold counts as a
        // new movement start.
        Assert.Equal(0f, level.Body.Velocity.Length());

        // The stroke starts when the body first goes faster than the sensor's threshold again.
        // (0.006 of the screen a 0.02 s frame: the finger speed of 0.005 a 1/60 s frame, quick enough to
        // strike before the charge reaches its next step.)
        level.Drag(at, new Vector2(0f, 0.006f), 200, () =>
        {
            // A time of 0 means "not recorded yet", which works because the clock is already past
            // 0 by now. Only the first fast frame is kept.
            if (start.Time == 0f && level.Body.Velocity.Length() > level.Sensor.movingBody_THRESHOLD)
            {
                start = (level.Hand.Transform.Position, level.Engine.Time.Time);
            }

            return level.Events.Count("slap") > 0;
        });

        Assert.Equal(1, level.Events.Count("slap"));
        Assert.Equal(1.5f, contact.Multiplier);
        // Uses the straight line between the two points, not the length of the path. A distance of
        // 3 covered in 0.5 s would give 3 / 0.5 x 1.5 = 9. The tolerance grows with the expected
        // value.
        var expected = Vector3.Distance(start.Position, contact.Position) / (contact.Time - start.Time) * 1.5f;
        Assert.Equal(expected, contact.Speed, expected * 1e-5f);
        Assert.Equal(["slap", "win"], Verdicts(level));
    }

    [Fact]
    public void PressWithTheHandAlreadyInTheEdgeBand_ChargesFromThePress()
    {
        // Right-hand band from x = 2.5; the game has run for a while, so a charge timed from 0 would be full at once.
        using var level = new SlapFixture(new Vector3(2.8f, 0f, 0f));
        level.PressOnHand();
        level.Release();
        level.Tick(500);
        // Drops the events of the first press, so that the counts below belong to the second one.
        level.Events.Clear();

        level.PressOnHand();
        level.Tick(25);

        Assert.Equal(1, level.Events.Count("startCharge"));
        Assert.Equal(0, level.Events.Count("fullCharge"));
        // 25 frames of 0.02 s are 0.5 s, and a quarter of the charge fits a full charge of about 2
        // s. The tolerance of 0.02 then allows for two frames.
        Assert.Equal(0.25f, level.Percentage.Value, 0.02f);
        Assert.Equal(1f, level.Multiplier.Value);
    }

    [Fact]
    public void Loss_RestartsAfterTheDelay_WithTheHandBackAtItsCreationPose()
    {
        using var level = new SlapFixture(speedToWin: 1000f);
        level.StrokeUpToTheTarget(level.PressOnHand());
        level.Release();
        // Without this check, finding the hand at its creation pose later could simply mean that
        // it had never moved.
        Assert.NotEqual(level.CreationPosition, level.Hand.Transform.Position);
        var measured = level.CurrentSpeed.Value;

        // No load after 0.9 s and exactly one after a further 0.15 s put the restart between 0.9
        // and 1.05 s after the release.
        level.Engine.TickSeconds(0.9, SlapFixture.Frame);
        Assert.Equal(0, level.Events.Count("levelLoaded"));
        level.Engine.TickSeconds(0.15, SlapFixture.Frame);

        Assert.Equal(1, level.Events.Count("levelLoaded"));
        Assert.Equal(1, level.Events.Count("showTutorial"));
        Assert.Equal(level.CreationPosition, level.Hand.Transform.Position);
        Assert.Equal(level.CreationRotation, level.Hand.Transform.Rotation);
        Assert.True(level.Collider.Enabled);
        Assert.True(level.AllowMove.Value);
        Assert.False(level.InWinArea.Value);
        // The restart resets the hand and the flags but leaves the last measured speed standing.
        Assert.Equal(measured, level.CurrentSpeed.Value);

        // The hand stays put until it is dragged again, and a second try slaps again.
        level.Tick(10);
        Assert.Equal(level.CreationPosition, level.Hand.Transform.Position);
        level.StrokeUpToTheTarget(level.PressOnHand());
        Assert.Equal(2, level.Events.Count("slap"));
    }

    [Fact]
    public void PausedGame_DoesNotRestart()
    {
        using var level = new SlapFixture(speedToWin: 1000f);
        level.StrokeUpToTheTarget(level.PressOnHand());
        level.Release();

        // A time scale of 0 stops game time, so the restart delay does not run out however many
        // frames pass.
        level.Engine.Time.TimeScale = 0f;
        level.Tick(500);

        Assert.Equal(0, level.Events.Count("levelLoaded"));
        Assert.False(level.AllowMove.Value);
    }

    [Fact]
    public void LevelLoadWithTheHandInsideTheArea_ClearsTheFlagUntilTheHandEntersAgain()
    {
        using var level = new SlapFixture(new Vector3(2.25f, 3f, 0f));
        level.Tick();
        Assert.True(level.InWinArea.Value);

        level.HitDetection.OnLevelLoad();
        level.Tick(10);
        Assert.False(level.InWinArea.Value);

        // Entering raises the flag, being inside does not. The hand therefore has to spend a frame
        // outside before its return counts as a new entry.
        level.Hand.Transform.Position = new Vector3(-2f, 0f, 0f);
        level.Tick();
        level.Hand.Transform.Position = new Vector3(2.25f, 3f, 0f);
        level.Tick();
        Assert.True(level.InWinArea.Value);
    }

    [Fact]
    public void OtherBodyCrossingTheWinArea_LeavesTheFlagAlone()
    {
        using var level = new SlapFixture();
        var stone = level.Engine.Scene.CreateObject("Stone");
        stone.Transform.Position = new Vector3(2f, 1.5f, 0f);
        var body = stone.AddComponent<Palmstrike.Platform.Physics.Rigidbody>();
        body.UseGravity = false;
        stone.AddComponent<Palmstrike.Platform.Physics.SphereCollider>().Radius = 0.2f;
        // At 3 units a second, 40 frames of 0.02 s lift the stone by about 2.4, from y 1.5 to 3.9
        // and so past the height of 3 at which a hand counts as inside.
        body.Velocity = new Vector3(0f, 3f, 0f);

        for (var i = 0; i < 40; i++)
        {
            level.Tick();
            // Checked in each frame, because a flag set on entry and cleared on exit would look
            // untouched at the end.
            Assert.False(level.InWinArea.Value);
        }
    }

    [Fact]
    public void SameScriptedStroke_RepeatsBitForBit()
    {
        var (firstPath, firstSpeed) = RunChargedStroke();
        var (secondPath, secondSpeed) = RunChargedStroke();

        // Guards against two empty or very short paths passing as equal.
        Assert.True(firstPath.Count > 50);
        Assert.Equal(firstPath, secondPath);
        // Comparing bit patterns allows no tolerance and even tells 0 from -0.
        Assert.Equal(BitConverter.SingleToInt32Bits(firstSpeed), BitConverter.SingleToInt32Bits(secondSpeed));
    }

    private static (List<Vector3> Path, float Speed) RunChargedStroke()
    {
        using var level = new SlapFixture();
        var path = new List<Vector3>();
        // Records the hand at each draw. Vector3 is a value type, so the list stays valid after
        // the level is disposed.
        level.Engine.Draw = () => path.Add(level.Hand.Transform.Position);

        var at = level.Drag(level.PressOnHand(), new Vector2(0.003f, 0.0005f), 40);
        level.Tick(30);
        level.StrokeUpToTheTarget(at);
        level.Release();
        return (path, level.CurrentSpeed.Value);
    }

    private static string[] Verdicts(SlapFixture level) =>
        [.. level.Events.Raised.Where(e => e is "slap" or "win" or "lose")];
}
