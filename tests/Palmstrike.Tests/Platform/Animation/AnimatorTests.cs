/*
 * Runs an Animator against a real Engine that the tests tick by hand, then reads the pose back
 * from a child's transform. Nearly every clip holds one constant value, so the child's position or
 * scale shows which state is playing and how far a fade has come. Hand builds the object pair, and
 * HandController supplies the Idle and Slap controller that several tests share. A parameter set
 * between ticks takes effect in the next Tick, while Play changes the state at once.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Animation;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly Engine engine = new();

    public AnimatorTests()
    {
        // Warnings are kept in memory instead of printed, since
        // UnknownNames_WarnOncePerName_AndChangeNothing counts the entries.
        engine.Log.WriteToConsole = false;
        engine.Log.Capture = true;
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Trigger_ChangesStateAtOnce_AndCrossFadesThePose()
    {
        var (animator, arm) = Hand(HandController());

        engine.Tick(0.05f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, arm.LocalPosition.X);

        animator.SetTrigger("Slap");
        // The tick that sees the trigger also advances the fade: 0.05 s of 0.1 s is half way from
        // x 0 to x 10, hence 5 below.
        engine.Tick(0.05f);
        Assert.Equal("Slap", animator.CurrentStateName);
        Assert.True(animator.IsInTransition);
        Assert.Equal(5f, arm.LocalPosition.X, 4);
        // The transition uses the trigger up, so it already reads false in the frame that fired
        // it.
        Assert.False(animator.GetTrigger("Slap"));

        // This tick brings the fade to its full 0.1 s, so Slap alone sets the pose.
        engine.Tick(0.05f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(10f, arm.LocalPosition.X, 4);
    }

    [Fact]
    public void ExitTime_ReturnsToIdleAfterTheClipHasPlayed()
    {
        var (animator, arm) = Hand(HandController());
        animator.SetTrigger("Slap");
        // The clip lasts 0.5 s and exit time 1 stands for one full play, so five ticks of 0.1 s
        // must not have left Slap yet.
        engine.TickFrames(5, 0.1f);
        Assert.Equal("Slap", animator.CurrentStateName);

        engine.TickFrames(3, 0.1f);
        Assert.Equal("Idle", animator.CurrentStateName);
        // Two more ticks outlast the 0.1 s fade, which leaves nothing of Slap's x 10 in the pose.
        engine.TickFrames(2, 0.1f);
        Assert.Equal(0f, arm.LocalPosition.X, 4);
    }

    /// <summary>
    /// The two transitions test opposite values of one parameter, so only one of them can fire for
    /// a given value. With a fade of 0 the new pose is complete in the tick that changes state.
    /// </summary>
    [Fact]
    public void BoolTransitions_GoAndComeBackWithTheValue()
    {
        var controller = AnimatorController.Create("Fly")
            .Bool("Slapped On/Off")
            .State("Flying", Clip("Flying", "Body", AnimatedProperty.LocalScaleY, 1f))
            .State("Flat", Clip("Flat", "Body", AnimatedProperty.LocalScaleY, 0.2f))
            .Transition("Flying", "Flat", 0f, AnimatorCondition.IsTrue("Slapped On/Off"))
            .Transition("Flat", "Flying", 0f, AnimatorCondition.IsFalse("Slapped On/Off"))
            .Build();
        var (animator, body) = Hand(controller, "Body");

        animator.SetBool("Slapped On/Off", true);
        engine.TickFrames(3, 0.1f);
        // Unlike a trigger, a bool keeps its value after the transition it caused.
        Assert.True(animator.GetBool("Slapped On/Off"));
        Assert.Equal("Flat", animator.CurrentStateName);
        Assert.Equal(0.2f, body.LocalScale.Y, 5);
        // The clips have a curve for Y only, so X must keep the scale it had.
        Assert.Equal(1f, body.LocalScale.X);

        animator.SetBool("Slapped On/Off", false);
        engine.Tick(0.1f);
        Assert.Equal("Flying", animator.CurrentStateName);
        Assert.Equal(1f, body.LocalScale.Y, 5);
    }

    [Fact]
    public void LoopingClip_WrapsAndDrivesOnlyItsEulerAxis_OnANestedChild()
    {
        // The path leads from the animator's own object down through child names, here Root to Arm
        // to Hand. The value climbs 90 degrees in one second and then starts again.
        var spin = new AnimationClip("Spin") { Loop = true }
            .SetCurve("Arm/Hand", AnimatedProperty.LocalEulerZ, AnimationCurve.Linear(0f, 0f, 1f, 90f));
        var controller = AnimatorController.Create("Spinner").State("Spin", spin).Build();
        var root = engine.Scene.CreateObject("Root");
        var arm = engine.Scene.CreateObject("Arm", root);
        var hand = engine.Scene.CreateObject("Hand", arm).Transform;
        // X, Y and the position get values the clip has no curves for, so any stray write to them
        // shows up in the asserts.
        hand.LocalEulerAngles = new Vector3(10f, 20f, 0f);
        hand.LocalPosition = new Vector3(1, 2, 3);
        root.AddComponent<Animator>().Controller = controller;

        // 2 × 0.25 s = 0.5 s, half of the 90 degree turn.
        engine.TickFrames(2, 0.25f);
        AssertEuler(new Vector3(10f, 20f, 45f), hand.LocalEulerAngles);
        // The total is now 1.25 s, which wraps to 0.25 s in the one-second clip: 0.25 × 90 = 22.5.
        engine.TickFrames(3, 0.25f);
        AssertEuler(new Vector3(10f, 20f, 22.5f), hand.LocalEulerAngles);
        Assert.Equal(new Vector3(1, 2, 3), hand.LocalPosition);
    }

    [Fact]
    public void Play_JumpsWithoutFade_AndFloatConditionsCompareStrictly()
    {
        var controller = AnimatorController.Create("Target")
            .Float("speed")
            .State("Idle", Clip("Idle", "Arm", AnimatedProperty.LocalPositionX, 0f))
            .State("Slap", Clip("Slap", "Arm", AnimatedProperty.LocalPositionX, 10f))
            .State("Reel", Clip("Reel", "Arm", AnimatedProperty.LocalPositionX, -3f))
            .Transition("Idle", "Reel", 0f, AnimatorCondition.Greater("speed", 20f))
            .Build();
        var (animator, arm) = Hand(controller);

        // The second argument is a normalized time. The clip lasts 0.5 s, so the 0.1 s tick below
        // adds 0.1 / 0.5 = 0.2 and takes 0.5 to 0.7.
        animator.Play("Slap", 0.5f);
        Assert.Equal(("Slap", 0.5f, false), (animator.CurrentStateName, animator.NormalizedTime, animator.IsInTransition));
        engine.Tick(0.1f);
        Assert.Equal(10f, arm.LocalPosition.X);
        Assert.Equal(0.7f, animator.NormalizedTime, 4);

        animator.Play("Idle");
        // Exactly 20 does not satisfy Greater 20, so Idle stays; 20.5 further down does.
        animator.SetFloat("speed", 20f);
        engine.Tick(0.1f);
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetFloat("speed", 20.5f);
        engine.Tick(0.1f);
        Assert.Equal(("Reel", -3f), (animator.CurrentStateName, arm.LocalPosition.X));
    }

    [Fact]
    public void UnknownNames_WarnOncePerName_AndChangeNothing()
    {
        // Three warnings are expected from four bad calls: the second 'Jump' adds none, 'Slap'
        // exists but has another type, and 'Dance' is no state.
        var (animator, _) = Hand(HandController());

        animator.SetTrigger("Jump");
        animator.SetTrigger("Jump");
        animator.SetBool("Slap", true);
        animator.Play("Dance");
        engine.Tick(0.1f);

        Assert.Equal("Idle", animator.CurrentStateName);
        var warnings = engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("no parameter 'Jump'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("'Slap'", StringComparison.Ordinal) && w.Contains("is a Trigger, not a Bool", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("no state 'Dance'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each copy's animator has to find the Arm below its own root. If copies shared the template's
    /// bindings, the trigger on the first would move the wrong arm.
    /// </summary>
    [Fact]
    public void CopiedObject_PlaysItsOwnChildren()
    {
        var template = engine.Scene.CreateTemplate("Hand");
        engine.Scene.CreateTemplate("Arm", template);
        template.AddComponent<Animator>().Controller = HandController();

        var first = engine.Scene.Instantiate(template);
        var second = engine.Scene.Instantiate(template);
        first.GetComponent<Animator>()!.SetTrigger("Slap");
        // 0.2 s is longer than the 0.1 s fade, so the first copy's arm has fully reached x 10.
        engine.TickFrames(2, 0.1f);

        Assert.Equal(10f, first.Transform.Find("Arm")!.LocalPosition.X, 4);
        Assert.Equal(0f, second.Transform.Find("Arm")!.LocalPosition.X, 4);
        Assert.Equal(0f, template.Transform.Find("Arm")!.LocalPosition.X);
    }

    [Theory]
    [InlineData("to-missing-state", "leads to 'Nowhere', which is not a state")]
    [InlineData("missing-parameter", "tests 'Ghost', which is not a parameter")]
    [InlineData("bool-as-trigger", "tests Trigger 'Slap' with IfNot")]
    [InlineData("no-condition", "needs a condition or an exit time")]
    [InlineData("from-missing-state", "leaves 'Ghost', which is not a state")]
    [InlineData("duplicate-state", "state 'Idle' is empty or given twice")]
    public void Build_RejectsBrokenControllers_NamingTheMistake(string mistake, string message)
    {
        // This start is valid by itself, as a state may have no clip. Each case then adds one
        // mistake, so the error can have only that cause.
        var builder = AnimatorController.Create("Broken").Trigger("Slap").State("Idle", null);
        // The last arm serves "duplicate-state" and would also catch a misspelled case name.
        _ = mistake switch
        {
            "to-missing-state" => builder.Transition("Idle", "Nowhere", AnimatorCondition.Trigger("Slap")),
            "missing-parameter" => builder.AnyState("Idle", AnimatorCondition.Trigger("Ghost")),
            "bool-as-trigger" => builder.Transition("Idle", "Idle", AnimatorCondition.IsFalse("Slap")),
            "no-condition" => builder.Transition("Idle", "Idle"),
            "from-missing-state" => builder.Transition("Ghost", "Idle", AnimatorCondition.Trigger("Slap")),
            _ => builder.State("Idle", null),
        };

        // The builder methods take the mistakes without complaint, and the check happens in Build,
        // where the whole controller is known and a transition may name a state added later.
        var error = Assert.Throws<ArgumentException>(builder.Build);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The value is the same over the whole 0.5 s, so the pose does not depend on the moment of
    /// sampling. The length still matters, because exit times and normalized times are fractions of
    /// it.
    /// </summary>
    private static AnimationClip Clip(string name, string path, AnimatedProperty property, float value) =>
        new AnimationClip(name).SetCurve(path, property, AnimationCurve.Constant(0f, 0.5f, value));

    /// <summary>Idle holds the arm at x 0; the slap holds it at x 10 for half a second, then returns to idle.</summary>
    private static AnimatorController HandController() => AnimatorController.Create("Hand")
        .Trigger("Idle").Trigger("Charge").Trigger("Slap")
        .State("Idle", Clip("Idle", "Arm", AnimatedProperty.LocalPositionX, 0f))
        .State("Slap", Clip("Slap", "Arm", AnimatedProperty.LocalPositionX, 10f))
        .AnyState("Slap", 0.1f, AnimatorCondition.Trigger("Slap"))
        .ExitTransition("Slap", "Idle", exitTime: 1f, fade: 0.1f)
        .Build();

    /// <summary>
    /// Compares axis by axis to three decimals, which leaves room for rounding in the angle
    /// arithmetic.
    /// </summary>
    private static void AssertEuler(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    /// <summary>
    /// The child's name has to match the path used in the controller's clips, because curves find
    /// their target by name. The returned transform is the child's, which the clips move, not the
    /// root's.
    /// </summary>
    private (Animator Animator, Transform Child) Hand(AnimatorController controller, string child = "Arm")
    {
        var root = engine.Scene.CreateObject("Hand");
        var part = engine.Scene.CreateObject(child, root);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, part.Transform);
    }
}
