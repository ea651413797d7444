/*
 * Runs particle systems in a real engine with a fixed 1/60 s step and checks emission, lifetime,
 * stopping, child systems, the pool limit and gravity. AddSystem builds each system with a short
 * lifetime and a modest rate, and a test overrides what it needs through the callback. Expected
 * counts follow from rate times time, with a margin where a frame boundary can shift them by one.
 * Two tests also measure memory, and they run the code once beforehand so that first-use
 * allocations are not counted.
 */
using System.Numerics;
using Palmstrike.Platform;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Tests.Platform.Rendering;

public sealed class ParticleSystemTests
{
    private const float Frame = 1f / 60f;

    private static ParticleSystem AddSystem(Engine engine, string name = "Sparks", SceneObject? parent = null, Action<ParticleSystem>? configure = null)
    {
        var system = engine.Scene.CreateObject(name, parent).AddComponent<ParticleSystem>();
        system.StartLifetime = 0.5f;
        system.EmissionRate = 20;
        // Runs last, so a test's settings win over the two defaults above.
        configure?.Invoke(system);
        return system;
    }

    [Fact]
    public void Emission_FollowsTheRateAndBurst_AndParticlesDieAtTheirLifetime()
    {
        using var engine = new Engine();
        var system = AddSystem(engine, configure: s =>
        {
            s.StartLifetime = 2f;
            s.Duration = 5f;
            s.BurstCount = 5;
        });

        engine.TickSeconds(1, Frame);
        // One second at 20 per second gives 20 particles, plus the burst of 5, with one either way
        // for frame rounding. None has died yet, as they live for 2 s.
        Assert.InRange(system.ParticleCount, 5 + 19, 5 + 21);

        system.StartLifetime = 0.25f;
        system.Stop();
        // 2.1 s outlasts the 2 s lifetime the live particles were emitted with.
        engine.TickSeconds(2.1, Frame);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Stop_LetsLiveParticlesFinish_WhileClearRemovesThemAtOnce()
    {
        using var engine = new Engine();
        var system = AddSystem(engine);
        engine.TickSeconds(0.3, Frame);
        var alive = system.ParticleCount;

        system.Stop();
        engine.Tick(Frame);
        Assert.False(system.IsPlaying);
        // After about 0.3 s of a 0.5 s lifetime, particles are still alive, but no new ones may
        // appear, so the earlier count is the upper limit.
        Assert.InRange(system.ParticleCount, 1, alive);
        engine.TickSeconds(0.6, Frame);
        Assert.Equal(0, system.ParticleCount);

        system.Play();
        engine.TickSeconds(0.2, Frame);
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
        // Clear empties the system without stopping it, unlike Stop, which ends playing and leaves
        // the particles.
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void PlayStopAndClear_ReachChildSystems()
    {
        using var engine = new Engine();
        // With PlayOnAwake off in all three systems, the children can only be started by the
        // parent's Play.
        var parent = AddSystem(engine, configure: s => s.PlayOnAwake = false);
        var child = AddSystem(engine, "Child", parent.SceneObject, s => s.PlayOnAwake = false);
        var grandchild = AddSystem(engine, "Grandchild", child.SceneObject, s => s.PlayOnAwake = false);

        parent.Play();
        Assert.True(child.IsPlaying && grandchild.IsPlaying);
        engine.TickSeconds(0.2, Frame);
        Assert.True(grandchild.ParticleCount > 0);

        parent.Clear();
        Assert.Equal(0, grandchild.ParticleCount);
        parent.Stop();
        Assert.False(child.IsPlaying || grandchild.IsPlaying);

        // Effects are played and stopped in the middle of play: reaching the children allocates nothing.
        _ = parent.IsAlive;
        // Play, Clear, Stop and IsAlive have each run once by now, so the counter read next does
        // not include their first-use costs.
        parent.Stop(clear: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        parent.Play();
        parent.Clear();
        parent.Stop(clear: true);
        Assert.False(parent.IsAlive);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void OneShot_StopsEmittingAfterItsDuration_AndStopsPlayingWhenItsParticlesAreGone()
    {
        using var engine = new Engine();
        var system = AddSystem(engine, configure: s =>
        {
            s.Looping = false;
            s.Duration = 0.5f;
            s.EmissionRate = 0;
            s.BurstCount = 8;
        });

        engine.Tick(Frame);
        // The rate is zero, so all 8 particles come from the burst, which is out after the first
        // frame.
        Assert.Equal(8, system.ParticleCount);
        engine.TickSeconds(0.4, Frame);
        // About 0.42 s have passed, inside both the 0.5 s duration and the 0.5 s lifetime. The
        // next 0.3 s go beyond both.
        Assert.True(system.IsPlaying);
        engine.TickSeconds(0.3, Frame);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Pool_CapsTheParticleCount()
    {
        using var engine = new Engine();
        var system = AddSystem(engine, configure: s =>
        {
            s.MaxParticles = 10;
            s.EmissionRate = 1000;
        });

        engine.TickSeconds(0.2, Frame);

        // 1000 per second for 0.2 s would make about 200 particles, and none would have died of
        // age, so the limit alone holds the count at 10.
        Assert.Equal(10, system.ParticleCount);
    }

    [Fact]
    public void Gravity_PullsParticlesDown_InWorldSpace()
    {
        using var engine = new Engine();
        var system = AddSystem(engine, configure: s =>
        {
            // No start speed and no spread leave gravity as the cause of any movement away from
            // height 10.
            s.StartSpeed = 0;
            s.ShapeRadius = 0;
            s.GravityModifier = 1;
            s.StartLifetime = 5;
        });
        system.Transform.Position = new Vector3(0, 10, 0);

        engine.TickSeconds(0.5, Frame);

        // Particles just emitted may not have fallen measurably yet, so only those older than 0.1
        // s are judged.
        var aged = system.Particles.ToArray().Where(p => p.Age > 0.1f).ToArray();
        Assert.NotEmpty(aged);
        Assert.All(aged, p => Assert.True(p.Position.Y < 10 && p.Velocity.Y < 0));
    }

    [Fact]
    public void Simulating_AllocatesNothing_OnceThePoolExists()
    {
        using var engine = new Engine();
        var system = AddSystem(engine, configure: s => s.EmissionRate = 200);
        // Fills the pool before measuring. The 200 measured steps cover about 3.3 s, several
        // lifetimes of 0.5 s, so both births and deaths are included.
        engine.TickSeconds(0.5, Frame);

        var bytes = AllocationProbe.LeastOf(3, () =>
        {
            for (var i = 0; i < 200; i++)
            {
                system.Simulate(Frame);
            }
        });

        Assert.Equal(0, bytes);
    }
}
