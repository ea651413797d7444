/*
 * Ticks a SlideMover in an empty engine and checks its position at chosen points of its period,
 * then after Stop.
 */
using System.Numerics;
using Palmstrike.Platform;

namespace Palmstrike.Tests.Game.Core;

public sealed class SlideMoverTests
{
    [Fact]
    public void Slide_GoesOutToItsOffsetAndBackOncePerPeriod_AndStopsWhereTheWinFindsIt()
    {
        using var engine = new Engine();
        var table = engine.Scene.CreateObject("Table");
        table.Transform.Position = new Vector3(1f, 2f, 0f);
        var slide = table.AddComponent<SlideMover>();
        slide.offset = new Vector3(-2f, 0f, 0f);
        slide.period = 2f;

        // With a period of 2 s, 60 frames are half of it: X goes from 1 to 1 - 2 = -1, is back at
        // 1 after 60 more, and passes the midpoint 0 a quarter period later.
        engine.TickFrames(60, 1f / 60f);
        Assert.Equal(-1f, table.Transform.Position.X, 3);
        engine.TickFrames(60, 1f / 60f);
        Assert.Equal(1f, table.Transform.Position.X, 3);
        engine.TickFrames(30, 1f / 60f);
        Assert.Equal(0f, table.Transform.Position.X, 3);
        Assert.Equal(2f, table.Transform.Position.Y);

        slide.Stop();
        engine.TickFrames(30, 1f / 60f);
        Assert.Equal(0f, table.Transform.Position.X, 3);
    }
}
