/*
 * Checks the two particle handlers against a small burst effect made of a root system and a child
 * system. Build creates both systems and the handler under test, and stores the systems in fields,
 * so those fields are null until a test has called it. The tests then drive the handler, run
 * frames and compare emission state and particle counts.
 */
using Corvane.Managers;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Tests.Game;

namespace Palmstrike.Tests.Studio.Managers;

public sealed class ParticleHandlerTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly Engine engine = GameTestKit.QuietEngine();
    private ParticleSystem system = null!;
    private ParticleSystem child = null!;

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Controller_FindsItsSystem_AndStartsStopsClearsAndRestartsItWithItsChildren()
    {
        var controller = Build<ParticlesController>();
        engine.TickFrames(1, Frame);
        Assert.Same(system, controller.particle);

        controller.Play();
        engine.TickFrames(10, Frame);
        Assert.True(system.IsPlaying && child.IsPlaying);
        Assert.True(system.ParticleCount > 0 && child.ParticleCount > 0);

        controller.Stop();
        // Stop ends emission but lets living particles finish. They live 2 s and only a few frames
        // have run, so at least one must remain, and the count may not grow.
        var alive = system.ParticleCount;
        engine.TickFrames(1, Frame);
        Assert.False(system.IsEmitting || child.IsEmitting);
        Assert.InRange(system.ParticleCount, 1, alive);

        controller.Clear();
        Assert.Equal((0, 0), (system.ParticleCount, child.ParticleCount));

        controller.Play();
        engine.TickFrames(2, Frame);
        Assert.True(system.IsEmitting && child.IsEmitting);
        Assert.True(system.ParticleCount > 0);
    }

    [Fact]
    public void Helper_PlaysAStoppedSystem_ButDoesNotRestartAPlayingOne()
    {
        var helper = Build<ParticleSystemHelper>();
        // The helper has its target straight after Build, before a frame has run.
        Assert.Same(system, helper.ParticleSystemTarget);

        helper.PlayIfNotPlaying();
        engine.TickFrames(1, Frame);
        Assert.True(system.IsPlaying && child.IsPlaying);

        // The burst of a cycle comes once: a restart would fire it again.
        engine.TickFrames(10, Frame);
        // Emission adds half a particle per frame (30 / 60), hence the margin of one. A restart
        // would add a burst of 20 and leave that range.
        var before = system.ParticleCount;
        helper.PlayIfNotPlaying();
        engine.TickFrames(1, Frame);
        Assert.InRange(system.ParticleCount, before - 1, before + 1);
    }

    [Fact]
    public void Helper_WithoutASystem_DoesNothing()
    {
        var helper = engine.Spawn<ParticleSystemHelper>("Nothing", _ => { });
        helper.PlayIfNotPlaying();
        Assert.Null(helper.ParticleSystemTarget);
    }

    private T Build<T>()
        where T : Palmstrike.Platform.Scenes.Component, new()
    {
        T handler = null!;
        // The handler is added last, so the system it looks for is already on the root.
        engine.Build(() =>
        {
            var root = engine.Scene.CreateObject("Burst");
            system = Configure(root.AddComponent<ParticleSystem>());
            child = Configure(engine.Scene.CreateObject("Sparks", root).AddComponent<ParticleSystem>());
            handler = root.AddComponent<T>();
        });
        return handler;
    }

    /// <summary>
    /// Both systems get the same one-off cycle. They do not play by themselves, so whatever plays
    /// was started by the handler.
    /// </summary>
    private static ParticleSystem Configure(ParticleSystem s)
    {
        s.PlayOnAwake = false;
        s.Looping = false;
        s.Duration = 0.5f;
        s.BurstCount = 20;
        s.EmissionRate = 30;
        s.StartLifetime = 2f;
        return s;
    }
}
