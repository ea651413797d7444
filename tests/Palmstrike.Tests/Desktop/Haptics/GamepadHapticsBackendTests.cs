/*
 * Checks how haptic requests made on an engine reach game controllers, with no controller needed.
 * The backend is given two delegates, one telling whether a pad number is connected and one
 * sending a rumble, so each test decides which pads exist and what sending does. Requests go
 * through engine.Haptics, and the results are read from the captured log, the engine's list of
 * requests and the rumbles collected by the delegate.
 */
using Palmstrike.Desktop.Haptics;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Haptics;

namespace Palmstrike.Tests.Desktop.Haptics;

public sealed class GamepadHapticsBackendTests
{
    /// <summary>
    /// Capture keeps the entries for the assertions. The engine and the backend write to this same
    /// log, and each test gets a new one.
    /// </summary>
    private readonly Log log = new() { Capture = true, WriteToConsole = false };

    [Fact]
    public void EachRequest_IsLoggedAtDebugLevel_AndRumblesEveryConnectedPad()
    {
        var rumbles = new List<(int Pad, Rumble Rumble)>();
        using var engine = new Engine(new EngineOptions { Log = log });
        // Pads 0 and 2 are connected with a gap at 1, so a backend that stopped at the first
        // missing pad would fail.
        engine.Haptics.UseBackend(new GamepadHapticsBackend(log, pad => pad is 0 or 2, (pad, r) => rumbles.Add((pad, r))));

        engine.Haptics.Play(HapticKind.LightImpact);
        engine.Haptics.PlayContinuous(0.5f, 0.25f, 1.5f);
        engine.Haptics.StopContinuous();

        Assert.Equal(
            [(LogLevel.Debug, "Haptic LightImpact"), (LogLevel.Debug, "Haptic Continuous (intensity 0.5, sharpness 0.25, 1.5 s)"), (LogLevel.Debug, "Haptic Stop")],
            log.Entries.Select(e => (e.Level, e.Message)));
        // Three requests to two pads make six rumbles, grouped by request: 0 and 1 are the impact,
        // 2 and 3 the continuous one, 4 and 5 the stop.
        Assert.Equal([0, 2, 0, 2, 0, 2], rumbles.Select(r => r.Pad));
        Assert.Equal(Rumble.For(HapticKind.LightImpact), rumbles[0].Rumble);
        Assert.Equal(1.5f, rumbles[2].Rumble.Seconds);
        Assert.Equal(Rumble.Off, rumbles[^1].Rumble);
    }

    [Fact]
    public void NoPad_NoRumble_AndTheRequestIsStillRecorded()
    {
        var rumbled = false;
        using var engine = new Engine(new EngineOptions { Log = log });
        engine.Haptics.UseBackend(new GamepadHapticsBackend(log, _ => false, (_, _) => rumbled = true));

        engine.Haptics.Play(HapticKind.Success);

        Assert.False(rumbled);
        Assert.Single(engine.Haptics.Requests);
    }

    [Fact]
    public void Impacts_RumbleHarderAndLonger_FromLightToHeavy_AndNoneRumblesNot()
    {
        var light = Rumble.For(HapticKind.LightImpact);
        var medium = Rumble.For(HapticKind.MediumImpact);
        var heavy = Rumble.For(HapticKind.HeavyImpact);

        Assert.True(light.LowMotor < medium.LowMotor && medium.LowMotor < heavy.LowMotor);
        Assert.True(light.HighMotor < medium.HighMotor && medium.HighMotor < heavy.HighMotor);
        Assert.True(light.Seconds < medium.Seconds && medium.Seconds < heavy.Seconds);
        // One motor may rest at 0 as long as the other runs. None is left out because it must
        // equal Rumble.Off, checked below.
        Assert.All(
            Enum.GetValues<HapticKind>().Where(k => k != HapticKind.None).Select(Rumble.For),
            r => Assert.True(r.Seconds > 0 && r.LowMotor is >= 0 and <= 1 && r.HighMotor is >= 0 and <= 1 && r.LowMotor + r.HighMotor > 0));
        Assert.Equal(Rumble.Off, Rumble.For(HapticKind.None));
    }

    [Fact]
    public void ABackendThatFails_IsReported_AndTheGameGoesOn()
    {
        using var engine = new Engine(new EngineOptions { Log = log });
        // The exception is thrown inside the send delegate, so Play must catch it for the test to
        // get past the next call.
        engine.Haptics.UseBackend(new GamepadHapticsBackend(log, _ => true, (_, _) => throw new InvalidOperationException("pad unplugged")));

        engine.Haptics.Play(HapticKind.HeavyImpact);

        Assert.Single(engine.Haptics.Requests);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("pad unplugged", StringComparison.Ordinal));
    }
}
