/*
 * Each test sets up one faulty object beside a healthy one, in an engine that writes to a captured
 * log. The setup itself does not throw: the fault surfaces only when a later tick does the
 * engine's work on that object. Ticking then goes on for the rest of 30 or 60 frames, so a single
 * error entry shows that the faulty object was dropped rather than tried again each frame.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Physics;
using Palmstrike.Platform.Rendering;

namespace Palmstrike.Tests.Platform;

/// <summary>
/// The engine's own per-frame work (particles, tweens, the physics step) meets a fault in one object
/// as a component hook does: one error naming the object, that object taken out of the work, and
/// every other object and the frame going on.
/// </summary>
public sealed class EngineServiceFaultTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each starts with an empty log.
    /// </summary>
    private readonly Log log = new() { Capture = true, WriteToConsole = false };

    [Fact]
    public void AParticleSystemThatThrows_IsNamedAndStopped_AndTheOthersPlayOn()
    {
        using var engine = new Engine(new EngineOptions { Log = log });
        var bad = engine.Scene.CreateObject("Bad Burst").AddComponent<ParticleSystem>();
        var good = engine.Scene.CreateObject("Good Sparks").AddComponent<ParticleSystem>();
        good.EmissionRate = 100;
        // The setter accepts the negative count; the exception comes from the simulation during a
        // tick.
        bad.BurstCount = -1;

        engine.TickFrames(30, 1f / 60f);

        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Bad Burst/ParticleSystem.Simulate: ArgumentOutOfRangeException", error.Message, StringComparison.Ordinal);
        Assert.False(bad.IsPlaying);
        Assert.True(good.ParticleCount > 0);
        Assert.Equal(30, engine.Time.FrameCount);
    }

    [Fact]
    public void ATweenWhoseTargetRefusesTheValue_IsNamedAndEnded_AndTheOthersRunOn()
    {
        using var engine = new Engine(new EngineOptions { Log = log });
        var camera = engine.Scene.CreateObject("Main Camera").AddComponent<Palmstrike.Platform.Cameras.Camera>();
        var moved = 0f;
        // The value climbs towards 400 over a second, and the camera's setter throws once it
        // leaves the accepted range. Passing the camera as the target gives the error an object to
        // name, which the closures of the next tween do not.
        engine.Tweens.To(camera, static c => ((Palmstrike.Platform.Cameras.Camera)c).FieldOfView, static (c, v) => ((Palmstrike.Platform.Cameras.Camera)c).FieldOfView = v, 400f, 1f);
        engine.Tweens.To(() => moved, v => moved = v, 1f, 0.5f);

        engine.TickFrames(60, 1f / 60f);

        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Main Camera", error.Message, StringComparison.Ordinal);
        Assert.Contains("ArgumentOutOfRangeException", error.Message, StringComparison.Ordinal);
        Assert.Equal(1f, moved);
        // Sixty frames make one second, twice the healthy tween's length, so zero covers both ways
        // out: one tween ended by its fault, the other by finishing.
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void ABodyWhoseMotionStopsBeingANumber_IsNamedAndTakenOut_AndTheOthersFallOn()
    {
        using var engine = new Engine(new EngineOptions { Log = log });
        var runaway = engine.Scene.CreateObject("Runaway");
        runaway.AddComponent<SphereCollider>();
        var runawayBody = runaway.AddComponent<Rigidbody>();
        var ball = engine.Scene.CreateObject("Ball");
        // Ten units to the side, the ball stays clear of the other sphere, so only gravity moves
        // it.
        ball.Transform.Position = new Vector3(10, 0, 0);
        ball.AddComponent<SphereCollider>();
        var ballBody = ball.AddComponent<Rigidbody>();
        engine.Tick(0.02f);

        // Finite, so every setter takes it; a step of it overflows the velocity.
        runawayBody.AddForce(new Vector3(float.MaxValue, 0, 0), ForceMode.VelocityChange);
        // One push of `float.MaxValue` is still finite; the sum of two exceeds the float range and
        // becomes infinity.
        runawayBody.AddForce(new Vector3(float.MaxValue, 0, 0), ForceMode.VelocityChange);
        engine.TickFrames(60, 1f / 60f);

        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Runaway/Rigidbody.physics step:", error.Message, StringComparison.Ordinal);
        Assert.False(runawayBody.Enabled);
        // The ball started at height 0, so this depth shows that steps went on moving it after the
        // other body was disabled.
        Assert.True(ballBody.Position.Y < -1f, $"the ball fell to {ballBody.Position.Y}");
    }
}
