/*
 * Checks that a camera shake stays within its strength, ends exactly at rest and gives way cleanly
 * to a second shake. The constructor spawns the component on a quiet engine and puts it at Rest;
 * each test then calls Shake and steps frames of 1/60 s.
 */
using System.Numerics;
using Corvane.Utility;
using Palmstrike.Platform;
using Palmstrike.Platform.Tweening;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Utility;

public sealed class CameraShakeTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private static readonly Vector3 Rest = new(0, 1, -10);
    private readonly Engine engine = GameTestKit.QuietEngine();
    private readonly CameraShake shake;

    public CameraShakeTests()
    {
        shake = engine.Spawn<CameraShake>("Camera", s =>
        {
            s.shakeDuration = 0.4f;
            s.shakeEase = Ease.OutQuad;
            s.shakeStrenght = new Vector3(0.3f, 0.3f, 0f);
            s.vibrato = 20;
            s.randomness = 90f;
        });
        shake.Transform.LocalPosition = Rest;
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Shake_MovesTheCameraWithinItsStrength_AndSettlesExactlyWhereItWas()
    {
        shake.Shake();
        var offsets = new List<Vector3>();
        // The 0.4 s shake lasts 24 of these frames. The two ticks after the checks absorb rounding
        // in the summed frame time.
        for (var i = 0; i < 24; i++)
        {
            engine.TickFrames(1, Frame);
            offsets.Add(shake.Transform.LocalPosition - Rest);
        }

        Assert.Contains(offsets, o => o.Length() > 0.05f);
        // Z must be exactly 0 because its strength is 0; X and Y get a hair of tolerance over 0.3.
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 0.3001f && MathF.Abs(o.Y) <= 0.3001f && o.Z == 0f, $"offset {o}"));
        engine.TickFrames(2, Frame);
        Assert.Equal(Rest, shake.Transform.LocalPosition);
    }

    [Fact]
    public void ShakeTwice_CompletesTheFirst_WithoutItsCallbacks_BeforeTheSecondStarts()
    {
        var callbacks = 0;
        shake.Shake();
        // A marker tied to the same transform. Its 10 s never pass in this test, so only the
        // second Shake can remove it, and its callback must not run.
        engine.Tweens.DelayedCall(10f, () => callbacks++, shake.Transform);
        engine.TickFrames(5, Frame);
        Assert.NotEqual(Rest, shake.Transform.LocalPosition);

        shake.Shake();

        // The first shake and the marker were sent to their ends: the camera is back at rest, silently.
        Assert.Equal(Rest, shake.Transform.LocalPosition);
        Assert.Equal(0, callbacks);
        engine.TickFrames(1, Frame);
        // One active tween means the first shake and the marker are both gone.
        Assert.Equal(1, engine.Tweens.ActiveCount);
        Assert.NotEqual(Rest, shake.Transform.LocalPosition);

        engine.TickFrames(30, Frame);
        Assert.Equal(Rest, shake.Transform.LocalPosition);
        Assert.False(engine.Tweens.IsTweening(shake.Transform));
        Assert.Equal(0, callbacks);
    }
}
