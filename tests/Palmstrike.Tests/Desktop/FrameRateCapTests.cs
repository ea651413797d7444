/*
 * Pins the frame cap: with vsync it is the monitor's refresh rate, or Unknown when that is 0 or
 * -1; without vsync it is 0.
 */
using Palmstrike.Desktop.Window;

namespace Palmstrike.Tests.Desktop;

public sealed class FrameRateCapTests
{
    [Theory]
    [InlineData(true, 60, 60)]
    [InlineData(true, 144, 144)]
    [InlineData(true, 240, 240)]
    [InlineData(true, 0, FrameRateCap.Unknown)]
    [InlineData(true, -1, FrameRateCap.Unknown)]
    [InlineData(false, 144, 0)]
    [InlineData(false, 0, 0)]
    public void Cap_FollowsTheMonitorWithVsync_AndIsOffWithout(bool vsync, int monitorRefreshRate, int expected) =>
        Assert.Equal(expected, FrameRateCap.For(vsync, monitorRefreshRate));
}
