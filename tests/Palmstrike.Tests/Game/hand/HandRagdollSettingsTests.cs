/*
 * Checks that HandRagdollSettings copies the shared strength, weight and drag variables onto the
 * hand's own body, the bodies of its active parts and their joint drives. The values are read when
 * the component is created and again on UpdateRigid, so a test must set the variables before it
 * calls Hand(). That helper builds a palm with one visible and one hidden finger part and hands
 * back the pieces whose masses, drags and drives the test compares.
 */
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Game.Hand;

public sealed class HandRagdollSettingsTests : IDisposable
{
    /// <summary>
    /// Every part's joint starts with this drive. Only the spring may be replaced by the strength,
    /// so the damper of 5 and the limit of 100 must turn up unchanged in the tuned drives.
    /// </summary>
    private static readonly JointDrive Untuned = new(positionSpring: 1f, positionDamper: 5f, maximumForce: 100f);

    private readonly Engine engine = GameTestKit.QuietEngine();
    private readonly FloatVariable strength;
    private readonly FloatVariable weight;
    private readonly FloatVariable drag;

    public HandRagdollSettingsTests()
    {
        engine.Physics.Gravity = System.Numerics.Vector3.Zero;
        strength = engine.Float("rigidStrength", 300f);
        weight = engine.Float("weight", 2.5f);
        drag = engine.Float("drag", 4f);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void AtCreation_TunesTheOwnBodyAndEveryActivePart_KeepingDamperAndForceLimit()
    {
        var (ragdoll, palm, finger, hiddenFinger) = Hand();

        Assert.Equal(2.5f, palm.Mass);
        Assert.Equal(4f, palm.Drag);
        Assert.Equal(2.5f, finger.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(4f, finger.GetComponent<Rigidbody>()!.Drag);
        var joint = finger.GetComponent<ConfigurableJoint>()!;
        Assert.All(Drives(joint), drive => Assert.Equal(new JointDrive(300f, 5f, 100f), drive));

        // Parts switched off at creation are left alone.
        Assert.Equal(1f, hiddenFinger.GetComponent<Rigidbody>()!.Mass);
        Assert.All(Drives(hiddenFinger.GetComponent<ConfigurableJoint>()!), drive => Assert.Equal(Untuned, drive));

        // Later changes wait for the next call.
        weight.Value = 7f;
        strength.Value = 50f;
        // A tick passes with the new values in place, and the mass still reads 2.5: the variables
        // are not polled, and only UpdateRigid applies them.
        engine.Tick(0.02f);
        Assert.Equal(2.5f, palm.Mass);

        ragdoll.UpdateRigid();
        Assert.Equal(7f, palm.Mass);
        Assert.All(Drives(joint), drive => Assert.Equal(new JointDrive(50f, 5f, 100f), drive));
    }

    /// <summary>
    /// Each row spoils one value: a zero or negative mass, a negative drag, or a strength that is
    /// not a number. In the last row the weight and drag are good but must still not be applied, so
    /// all three have to be checked before the first one is written.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 300f)]
    [InlineData(-1f, 4f, 300f)]
    [InlineData(2.5f, -0.5f, 300f)]
    [InlineData(2.5f, 4f, float.NaN)]
    public void ABadValue_IsReported_AndChangesNothing(float badWeight, float badDrag, float badStrength)
    {
        weight.Value = badWeight;
        drag.Value = badDrag;
        strength.Value = badStrength;

        var (_, palm, finger, _) = Hand();

        // One error for the whole hand, not one for each part or drive.
        Assert.Equal(1, engine.Log.Entries.Count(e => e.Level == LogLevel.Error));
        // A mass of 1 and a drag of 0 are what a new body has before any tuning.
        Assert.Equal(1f, palm.Mass);
        Assert.Equal(0f, palm.Drag);
        Assert.All(Drives(finger.GetComponent<ConfigurableJoint>()!), drive => Assert.Equal(Untuned, drive));
    }

    /// <summary>
    /// Strength goes to all five drives, linear and angular, so a drive missed by the tuning fails
    /// the comparison.
    /// </summary>
    private static JointDrive[] Drives(ConfigurableJoint joint) =>
        [joint.XDrive, joint.YDrive, joint.ZDrive, joint.AngularXDrive, joint.AngularYZDrive];

    private (HandRagdollSettings Ragdoll, Rigidbody Palm, SceneObject Finger, SceneObject HiddenFinger) Hand()
    {
        HandRagdollSettings ragdoll = null!;
        Rigidbody palm = null!;
        SceneObject finger = null!;
        SceneObject hidden = null!;
        // The component is added before its variables are assigned, which works because creation
        // code runs only once the Build callback is done. Switching the thumb off in here likewise
        // makes it inactive by the time the parts are tuned.
        engine.Build(() =>
        {
            var root = engine.Scene.CreateObject("Hand");
            palm = root.AddComponent<Rigidbody>();
            finger = Part("Finger", root, palm);
            hidden = Part("Thumb", root, palm);
            hidden.SetActive(false);
            ragdoll = root.AddComponent<HandRagdollSettings>();
            ragdoll.rigidStrength = strength;
            ragdoll.weight = weight;
            ragdoll.drag = drag;
        });
        return (ragdoll, palm, finger, hidden);
    }

    private SceneObject Part(string name, SceneObject parent, Rigidbody connectedTo)
    {
        var part = engine.Scene.CreateObject(name, parent);
        part.AddComponent<Rigidbody>();
        var joint = part.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = connectedTo;
        joint.XDrive = Untuned;
        joint.YDrive = Untuned;
        joint.ZDrive = Untuned;
        joint.AngularXDrive = Untuned;
        joint.AngularYZDrive = Untuned;
        return part;
    }
}
