/*
 * Plays a list of named steps against a DelayedResponse with a one-second delay, lets more time
 * pass and counts the responses. Any step other than "run" or "cancel" is a wait of 0.6 seconds.
 */
using Palmstrike.Platform.Shared;

namespace Palmstrike.Tests.Game.Core;

public sealed class DelayedResponseTests
{
    private const float Frame = 0.02f;

    [Theory]
    [InlineData(new[] { "run" }, 0.9, 0)]
    [InlineData(new[] { "run" }, 1.1, 1)]
    [InlineData(new[] { "run", "cancel" }, 2.0, 0)]
    [InlineData(new[] { "run", "wait", "run" }, 0.7, 0)]
    [InlineData(new[] { "run", "wait", "run" }, 1.1, 1)]
    public void Response_ComesOnceAfterTheDelay_UnlessCancelledOrRestarted(string[] steps, double secondsAfter, int expected)
    {
        using var engine = GameTestKit.QuietEngine();
        var responses = 0;
        var delayed = engine.Scene.CreateObject("Panel Timer").AddComponent<DelayedResponse>();
        delayed.delay = new FloatReference(1f);
        delayed.Response.AddListener(() => responses++);
        engine.Tick(Frame);

        foreach (var step in steps)
        {
            switch (step)
            {
                case "run":
                    delayed.Run();
                    break;
                case "cancel":
                    delayed.Cancel();
                    break;
                default:
                    // Most of the delay passes before the next step.
                    engine.TickSeconds(0.6, Frame);
                    break;
            }
        }

        // With run, wait, run and 0.7 here, 1.3 seconds have passed since the first run but only
        // 0.7 since the second, so no response shows that the second run restarted the delay.
        engine.TickSeconds(secondsAfter, Frame);

        Assert.Equal(expected, responses);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
