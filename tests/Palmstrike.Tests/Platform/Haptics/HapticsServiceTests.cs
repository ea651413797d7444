/*
 * Drives the engine's haptics service and reads its request history, which stands in for feeling
 * the device. Covered are single patterns, continuous haptics that end with ticked real time,
 * refused arguments, the inactive switch, and the memory cost of long play. Each test passes the
 * shared log field to its own engine, so messages can be compared too.
 */
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Haptics;

namespace Palmstrike.Tests.Platform.Haptics;

public sealed class HapticsServiceTests
{
    private readonly Log log = new() { Capture = true, WriteToConsole = false };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_RecordsEachKind_AndLogsOnlyWhenVerbose(bool verbose)
    {
        using var engine = new Engine(new EngineOptions { Log = log });
        var haptics = engine.Haptics;
        haptics.Verbose = verbose;

        haptics.Play(HapticKind.LightImpact);
        // None is accepted but leaves no trace, neither in the history nor in the log.
        haptics.Play(HapticKind.None);
        haptics.Play(HapticKind.Failure);

        Assert.Equal([HapticKind.LightImpact, HapticKind.Failure], haptics.Requests.Select(r => r.Kind));
        Assert.All(haptics.Requests, r => Assert.Equal(HapticRequestType.Pattern, r.Type));
        Assert.Equal(verbose ? ["Haptic LightImpact", "Haptic Failure"] : [], log.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// One number below the valid kinds and one above them. PlayContinuous checks its optional kind
    /// in the same way, and a refused call records nothing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void Play_RefusesANumberThatIsNoKind(int kind)
    {
        using var engine = new Engine(new EngineOptions { Log = log });
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Haptics.Play((HapticKind)kind));
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Haptics.PlayContinuous(0.5f, 0.5f, 1f, (HapticKind)kind));
        Assert.Empty(engine.Haptics.Requests);
    }

    [Fact]
    public void Play_AllocatesNothing_AndKeepsABoundedHistory_HoweverLongTheGameRuns()
    {
        using var engine = new Engine(new EngineOptions { Log = log });
        // One call before measuring keeps one-time set-up costs out of the count.
        engine.Haptics.Play(HapticKind.Selection);

        var bytes = AllocationProbe.LeastOf(3, () =>
        {
            for (var i = 0; i < 1200; i++)
            {
                engine.Haptics.Play(HapticKind.LightImpact);
            }
        });

        Assert.Equal(0, bytes);
        // At least 1200 requests went in, so the history must have dropped old ones while keeping
        // a useful number of recent ones.
        Assert.InRange(engine.Haptics.Requests.Count, 256, 512);
    }

    [Fact]
    public void Continuous_RunsForItsDurationInRealTime_UntilStopped()
    {
        using var engine = new Engine(new EngineOptions { Log = log });
        var haptics = engine.Haptics;
        engine.Time.TimeScale = 0f;

        // Finite values outside 0 to 1 are clamped, not refused: 1.5 is recorded as 1 and -0.25 as
        // 0.
        haptics.PlayContinuous(1.5f, -0.25f, 0.1f);
        var started = Assert.Single(haptics.Requests);
        Assert.Equal((HapticRequestType.Continuous, HapticKind.None, 1f, 0f, 0.1f), (started.Type, started.Kind, started.Intensity, started.Sharpness, started.Duration));

        // A paused game still lets the haptic end.
        engine.TickFrames(4, 0.02f);
        Assert.True(haptics.IsContinuousPlaying);
        // Four ticks make 0.08 s, short of the 0.1 s duration; these two bring it to 0.12 s.
        engine.TickFrames(2, 0.02f);
        Assert.False(haptics.IsContinuousPlaying);

        haptics.PlayContinuous(0.2f, 0.75f, 1f);
        haptics.StopContinuous();
        Assert.False(haptics.IsContinuousPlaying);
        // Stopping is recorded as a request of its own, after the one that started the haptic.
        Assert.Equal(HapticRequestType.Stop, haptics.Requests[^1].Type);
    }

    [Fact]
    public void Inactive_DropsRequests()
    {
        using var engine = new Engine(new EngineOptions { Log = log });
        engine.Haptics.IsActive = false;
        engine.Haptics.Play(HapticKind.Success);
        engine.Haptics.PlayContinuous(0.5f, 0.5f, 1f);
        Assert.Empty(engine.Haptics.Requests);
        Assert.False(engine.Haptics.IsContinuousPlaying);
    }

    /// <summary>
    /// NaN cannot be clamped into a range, so it is refused where 1.5 is not. ThrowsAny also
    /// accepts subclasses such as ArgumentOutOfRangeException.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0.5f, 1f)]
    [InlineData(0.5f, float.NaN, 1f)]
    [InlineData(0.5f, 0.5f, -1f)]
    [InlineData(0.5f, 0.5f, float.PositiveInfinity)]
    public void PlayContinuous_RefusesValuesThatAreNotADuration(float intensity, float sharpness, float duration)
    {
        using var engine = new Engine(new EngineOptions { Log = log });
        Assert.ThrowsAny<ArgumentException>(() => engine.Haptics.PlayContinuous(intensity, sharpness, duration));
        Assert.Empty(engine.Haptics.Requests);
    }
}
