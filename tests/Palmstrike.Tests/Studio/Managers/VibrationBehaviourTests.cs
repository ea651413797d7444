/*
 * Tests that VibrationBehaviour turns its calls into haptic requests, which the engine's haptics
 * service records for the assertions. The constructor spawns a component tied to a shared switch
 * variable and runs one frame, because the component turns the service on only in its first frame.
 * Named and custom vibrations obey the switch, while loops do not.
 */
using Corvane.Managers;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Haptics;
using Palmstrike.Platform.Shared;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Managers;

public sealed class VibrationBehaviourTests : IDisposable
{
    private readonly Engine engine = GameTestKit.QuietEngine();
    private readonly BoolVariable vibrationOn;
    private readonly VibrationBehaviour vibration;

    public VibrationBehaviourTests()
    {
        vibrationOn = engine.Bool("vibrationStatus", true);
        vibration = engine.Spawn<VibrationBehaviour>("Vibration", v => v.vibrationStatus = vibrationOn);
        // Without this frame the tests would start with a component that has not yet had its first
        // update; the last test shows what such a component does when the service is off.
        engine.TickFrames(1, 1 / 60f);
    }

    /// <summary>
    /// Pairs a method name with the kind it must play. Using nameof makes a renamed method a
    /// compile error here, not a failed lookup in Call.
    /// </summary>
    public static TheoryData<string, HapticKind> NamedKinds => new()
    {
        { nameof(VibrationBehaviour.Selection), HapticKind.Selection },
        { nameof(VibrationBehaviour.Success), HapticKind.Success },
        { nameof(VibrationBehaviour.Warning), HapticKind.Warning },
        { nameof(VibrationBehaviour.Failure), HapticKind.Failure },
        { nameof(VibrationBehaviour.Light), HapticKind.LightImpact },
        { nameof(VibrationBehaviour.Medium), HapticKind.MediumImpact },
        { nameof(VibrationBehaviour.Heavy), HapticKind.HeavyImpact },
        { nameof(VibrationBehaviour.Rigid), HapticKind.RigidImpact },
        { nameof(VibrationBehaviour.Soft), HapticKind.SoftImpact },
    };

    public void Dispose() => engine.Dispose();

    [Theory]
    [MemberData(nameof(NamedKinds))]
    public void EachNamedOperation_PlaysItsKind_AndLogsIt_OnlyWhileTheSwitchIsOn(string operation, HapticKind kind)
    {
        Call(operation);
        var played = Assert.Single(engine.Haptics.Requests);
        Assert.Equal((HapticRequestType.Pattern, kind), (played.Type, played.Kind));
        var line = Assert.Single(engine.Log.Entries);
        Assert.Equal((LogLevel.Debug, $"Vibration {kind}"), (line.Level, line.Message));

        vibrationOn.Value = false;
        // The request and log line of the first call are cleared, so the empty checks below speak
        // only for the calls made with the switch off.
        engine.Haptics.ClearRequests();
        engine.Log.ClearCaptured();
        Call(operation);
        vibration.Custom(kind);
        Assert.Empty(engine.Haptics.Requests);
        Assert.Empty(engine.Log.Entries);
    }

    [Fact]
    public void Loops_IgnoreTheSwitch_AndUseTheComponentsOwnSettings()
    {
        // The switch is off for the whole test, so a loop that obeyed it would leave no requests
        // at all.
        vibrationOn.Value = false;
        vibration.loopInstensity = 0.3f;
        vibration.loopSharpness = 0.6f;
        vibration.loopDuration = 2f;

        vibration.StartLoop();
        Assert.True(engine.Haptics.IsContinuousPlaying);
        // Starts a second loop while the first still plays. The expected list has no Stop between
        // the two, and its last entry comes from StopLoop.
        vibration.CustomLoop(0.9f, 0.1f, 0.5f);
        vibration.StopLoop();

        Assert.Collection(
            engine.Haptics.Requests,
            r => Assert.Equal((HapticRequestType.Continuous, HapticKind.None, 0.3f, 0.6f, 2f), (r.Type, r.Kind, r.Intensity, r.Sharpness, r.Duration)),
            r => Assert.Equal((HapticRequestType.Continuous, 0.9f, 0.1f, 0.5f), (r.Type, r.Intensity, r.Sharpness, r.Duration)),
            r => Assert.Equal(HapticRequestType.Stop, r.Type));
        Assert.False(engine.Haptics.IsContinuousPlaying);
    }

    [Fact]
    public void FirstFrame_SwitchesTheServiceOn()
    {
        // The constructor's frame already turned the service on, so it is turned off again to show
        // that the late component does it by itself. Its first Light, before any frame, is dropped
        // rather than delayed: after the frame only the second call is found.
        engine.Haptics.IsActive = false;
        var late = engine.Spawn<VibrationBehaviour>("Late", v => v.vibrationStatus = vibrationOn);
        late.Light();
        Assert.Empty(engine.Haptics.Requests);

        engine.TickFrames(1, 1 / 60f);
        late.Light();
        Assert.Equal(HapticKind.LightImpact, Assert.Single(engine.Haptics.Requests).Kind);
    }

    /// <summary>
    /// Finds the public method by name, so one theory covers the named operations. They take no
    /// arguments, hence the null.
    /// </summary>
    private void Call(string operation) => typeof(VibrationBehaviour).GetMethod(operation)!.Invoke(vibration, null);
}
