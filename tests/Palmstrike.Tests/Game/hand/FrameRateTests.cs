/*
 * Replays one timed finger stroke against the real main scene at several frame rates and compares
 * verdict, speed and striking position with the run at 60. Play builds a fresh scene for each
 * rate, lets it settle, moves the pointer along the path that At interpolates, and collects the
 * results through event subscriptions. Because the path is defined in seconds, each rate samples
 * the same motion at different moments.
 */
using System.Numerics;
using Palmstrike.Platform.Shared;
using Palmstrike.Tests.Game.Content;

namespace Palmstrike.Tests.Game.Hand;

/// <summary>A monitor's refresh rate must not decide a slap: one finger stroke, four frame rates, one verdict.</summary>
public sealed class FrameRateTests
{
    /// <summary>The finger's path on level 1, in seconds from the press and shares of the screen from the hand.</summary>
    private static readonly (float Time, Vector2 Offset)[] Stroke =
    [
        (0f, Vector2.Zero),
        (0.30f, new Vector2(0f, -0.10f)),
        (0.50f, new Vector2(0f, -0.10f)),
        (0.70f, new Vector2(0.02f, 0.55f)),
    ];

    [Fact]
    public void OneRecordedStroke_GivesTheSameVerdictAndSpeed_At30_60_144And240FramesASecond()
    {
        var results = new[] { 30, 60, 144, 240 }.Select(rate => (Rate: rate, Result: Play(1f / rate))).ToList();

        var at60 = results.Single(r => r.Rate == 60).Result;
        // Without this, four strokes that all missed would agree on the verdict "none" and pass.
        Assert.True(at60.Slapped, "the stroke should reach the target");
        foreach (var (rate, result) in results)
        {
            Assert.True(result.Verdict == at60.Verdict, $"{rate} frames a second: {result.Verdict}, at 60: {at60.Verdict}");
            // The speed may differ by 5 percent of the value at 60, and the striking position by
            // less than 0.3 units.
            Assert.True(MathF.Abs(result.Speed - at60.Speed) <= 0.05f * at60.Speed, $"{rate} frames a second measured {result.Speed}, 60 measured {at60.Speed}");
            Assert.True(Vector3.Distance(result.HandAtSlap, at60.HandAtSlap) < 0.3f, $"{rate} frames a second struck at {result.HandAtSlap}, 60 at {at60.HandAtSlap}");
        }
    }

    private static (bool Slapped, string Verdict, float Speed, Vector3 HandAtSlap) Play(float frame)
    {
        using var game = new MainSceneFixture();
        var verdict = "none";
        var handAtSlap = Vector3.Zero;
        var slapped = false;
        game.Asset(GameAssetIds.LevelWin).Subscribe(() => verdict = "win", "test");
        game.Asset(GameAssetIds.LevelLose).Subscribe(() => verdict = "lose", "test");
        game.Asset(GameAssetIds.Slap).Subscribe(
            () =>
            {
                slapped = true;
                // Read inside the event, before later frames can move the hand away from where it
                // struck.
                handAtSlap = game.Hand.Transform.Position;
            },
            "test");

        // Let the level load and its play-area limits settle, at this frame rate.
        for (var t = 0f; t < 2f; t += frame)
        {
            game.Engine.Tick(frame);
        }

        // Taken only after the settling time, since the stroke's offsets are measured from where
        // the hand then appears.
        var start = game.OnScreen(game.Hand.Transform.Position);
        var screen = new Vector2(game.Engine.Screen.Width, game.Engine.Screen.Height);
        var pointer = game.Engine.Input.Simulated;
        pointer.Press(start);
        var end = Stroke[^1].Time;
        // The extra frame lets the pointer reach the last point even when the steps do not land on
        // 0.70 s. A slap ends the loop early.
        for (var t = 0f; t <= end + frame && !slapped; t += frame)
        {
            pointer.MoveTo(start + (At(t) * screen));
            game.Engine.Tick(frame);
        }

        // Half a second follows the release so that a win or lose event arriving after the slap is
        // still caught.
        pointer.Release();
        for (var t = 0f; t < 0.5f; t += frame)
        {
            game.Engine.Tick(frame);
        }

        return (slapped, verdict, game.Asset(GameAssetIds.CurrentSpeed).Value, handAtSlap);
    }

    /// <summary>
    /// Interpolates linearly between the two points around the time and holds the last offset
    /// afterwards. At 0.60 s it is halfway from -0.10 to 0.55, giving (0.01, 0.225). The times in
    /// Stroke must rise.
    /// </summary>
    private static Vector2 At(float time)
    {
        for (var i = 1; i < Stroke.Length; i++)
        {
            if (time <= Stroke[i].Time)
            {
                var (t0, a) = Stroke[i - 1];
                var (t1, b) = Stroke[i];
                return Vector2.Lerp(a, b, (time - t0) / (t1 - t0));
            }
        }

        return Stroke[^1].Offset;
    }
}
