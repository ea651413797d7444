/*
 * Builds the hand rig and checks its structure, its charge and slap poses, and how the jointed
 * fingers behave when the hand is moved fast. The animation and physics only advance through
 * engine ticks, so each test runs some time before it measures. Measurements are taken in the
 * palm's local space, which cancels out the movement of the hand itself. The art has to be
 * registered before the rig is built.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Game.Art;

public sealed class HandRigTests
{
    [Fact]
    public void Build_MakesFiveTwoSegmentFingers_JointedToThePalmAndToEachOther()
    {
        using var engine = GameTestKit.QuietEngine();
        GameArt.Register(engine);
        var rig = HandRig.Build(engine.Scene);
        var palmBody = rig.Palm.GetComponent<Rigidbody>()!;

        Assert.Equal(5, rig.Fingers.Count);
        foreach (var finger in rig.Fingers)
        {
            // Assert.Single also returns the child, so a finger with no tip or with a second child
            // fails here.
            var tip = Assert.Single(finger.Transform.Children).SceneObject;
            Assert.Same(palmBody, finger.GetComponent<ConfigurableJoint>()!.ConnectedBody);
            Assert.Same(finger.GetComponent<Rigidbody>(), tip.GetComponent<ConfigurableJoint>()!.ConnectedBody);
            Assert.All(new[] { finger, tip }, part => Assert.NotNull(part.GetComponent<FingerPose>()!.pose));
        }

        // One body for the palm and two for each of the five fingers make 11.
        Assert.Equal(11, rig.Root.GetComponentsInChildren<Rigidbody>().Length);
        Assert.False(rig.NormalFX.SceneObject.ActiveSelf);
        Assert.False(rig.FullChargeFX.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(600f, 1f, 2.5f)]
    [InlineData(40f, 0.05f, 0f)]
    public void ChargePose_CurlsTheFingertipsTowardsThePalmSide_AndSlapStraightensThem(float rigidStrength, float weight, float drag)
    {
        using var engine = GameTestKit.QuietEngine();
        GameArt.Register(engine);
        // The build stays open until the settings component has its three values, so the tuning is
        // part of the hand's creation and not a later change.
        var build = engine.Scene.BeginBuild();
        var rig = HandRig.Build(engine.Scene);
        // The row of zeros adds no settings component, so it covers the hand as HandRig builds it.
        if (rigidStrength > 0)
        {
            // Tuned at creation, the way the hand's ragdoll settings tune it in a level.
            var tuning = rig.Root.AddComponent<HandRagdollSettings>();
            tuning.rigidStrength = engine.Float("strength", rigidStrength);
            tuning.weight = engine.Float("weight", weight);
            tuning.drag = engine.Float("drag", drag);
        }

        build.Complete();

        var middleTip = rig.Fingers[2].Transform.Children[0];

        rig.Animator.SetTrigger("Charge");
        Run(engine, 1.5f);
        var cupped = TipDepth(rig, middleTip);
        rig.Animator.SetTrigger("Slap");
        Run(engine, 1.5f);
        var flat = TipDepth(rig, middleTip);

        // The palm faces +Z, so a curled finger's tip lies on the +Z side of the palm.
        Assert.InRange(cupped, 0.15f, 1f);
        // This range ends at 0.08 and the cupped one starts at 0.15, so a finger that never moves
        // cannot satisfy both.
        Assert.InRange(flat, -0.2f, 0.08f);
        Assert.Equal(0, engine.Log.WarningCount);
        // Joining the messages puts their text into the failure output, and catches entries that
        // are not warnings as well.
        Assert.Equal(string.Empty, string.Join("\n", engine.Log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void FlungHand_FingersTrailAndSettleBackOntoThePalm()
    {
        using var engine = GameTestKit.QuietEngine();
        GameArt.Register(engine);
        var holder = engine.Scene.CreateObject("Hand");
        var rig = HandRig.Build(engine.Scene, holder);
        Run(engine, 0.5f);
        // The knuckle's place is kept in palm space, so it can be compared after the hand has
        // travelled.
        var rest = rig.Palm.Transform.InverseTransformPoint(rig.Fingers[1].Transform.Position);

        // Twenty steps of 0.15 carry the hand 3 units in a third of a second, and the 2 s run
        // afterwards gives the joints time to pull the fingers back.
        for (var i = 0; i < 20; i++)
        {
            holder.Transform.Position += new Vector3(0.15f, 0, 0);
            engine.Tick(1 / 60f);
        }

        Run(engine, 2f);
        var settled = rig.Palm.Transform.InverseTransformPoint(rig.Fingers[1].Transform.Position);
        Assert.True(Vector3.Distance(rest, settled) < 0.03f, $"knuckle drifted from {rest} to {settled}");
    }

    /// <summary>
    /// Takes a point 0.3 up the tip segment, converts it to world space and then to palm space, and
    /// returns its Z: larger values mean a deeper curl.
    /// </summary>
    private static float TipDepth(HandRig rig, Transform tip) => rig.Palm.Transform.InverseTransformPoint(tip.TransformPoint(new Vector3(0, 0.3f, 0))).Z;

    private static void Run(Engine engine, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1 / 60f)
        {
            engine.Tick(1 / 60f);
        }
    }
}
