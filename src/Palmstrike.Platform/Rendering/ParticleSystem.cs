using System.Numerics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Rendering;

/// <summary>
/// Emits camera-facing particles: a steady rate and a burst at the start of every cycle, each particle with
/// a lifetime, a start speed, size and colour that blend towards their end values as it ages. Particles live
/// in a fixed pool of <see cref="MaxParticles"/>, made with the system (when scene data has set it up, or
/// when it wakes), so neither simulating nor the first play allocates. Play, Stop and Clear act on the
/// child systems too.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = [];
    private int count;
    private float cycleTime;
    private float emitDebt;
    private bool emitting;
    private bool playing;
    private bool burstDone;

    /// <summary>Seconds of one cycle; a system that does not loop stops emitting after one.</summary>
    [SceneRange(0, 3_600)]
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    [SceneRange(0, 10_000)]
    public int MaxParticles { get; set; } = 200;

    /// <summary>Particles a second while emitting.</summary>
    [SceneRange(0, 10_000)]
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    [SceneRange(0, 10_000)]
    public int BurstCount { get; set; }

    [SceneRange(0, 3_600)]
    public float StartLifetime { get; set; } = 1f;

    [SceneRange(-1_000, 1_000)]
    public float StartSpeed { get; set; } = 2f;

    /// <summary>0..1: how much a particle's speed may fall short of the start speed.</summary>
    [SceneRange(0, 1)]
    public float SpeedVariation { get; set; } = 0.3f;

    [SceneRange(0, 1_000)]
    public float StartSize { get; set; } = 0.2f;

    /// <summary>0..1: how much a particle's size may fall short of the start size.</summary>
    [SceneRange(0, 1)]
    public float SizeVariation { get; set; } = 0.3f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour a particle fades to by the end of its life.</summary>
    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>The size at the end of its life, as a multiple of the size it was born with.</summary>
    [SceneRange(0, 1_000)]
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Multiplies the physics world's gravity.</summary>
    [SceneRange(-100, 100)]
    public float GravityModifier { get; set; }

    /// <summary>Speed lost per second, as a share of the speed.</summary>
    [SceneRange(0, 1_000)]
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    /// <summary>Particles are born this far from the centre at most.</summary>
    [SceneRange(0, 1_000)]
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    [SceneRange(0, 180)]
    public float ConeAngle { get; set; } = 25f;

    /// <summary>When on, particles stay where they were born as the object moves.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Glowing particles add their light instead of covering what is behind.</summary>
    public bool Additive { get; set; }

    /// <summary>Sets everything <paramref name="look"/> holds.</summary>
    public void Apply(in ParticleLook look)
    {
        EmissionRate = look.Rate;
        StartSpeed = look.Speed;
        StartLifetime = look.Lifetime;
        StartSize = look.Size;
        StartColor = look.StartColor;
        EndColor = look.EndColor;
        EndSizeFactor = look.EndSizeFactor;
        Additive = look.Additive;
    }

    /// <summary>True from Play until Stop, or until a one-shot system's particles are all gone.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    /// <summary>True while playing or while any particle of this system or its children lives.</summary>
    public bool IsAlive => playing || count > 0 || AnyChild(static system => system.IsAlive);

    public int ParticleCount => count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void Play(bool withChildren = true)
    {
        if (!playing || !emitting)
        {
            playing = true;
            emitting = true;
            cycleTime = 0;
            emitDebt = 0;
            burstDone = false;
        }

        if (withChildren)
        {
            ForChildren(static system => system.Play(false));
        }
    }

    /// <summary>Stops emitting; live particles live out their lifetimes unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear)
        {
            count = 0;
        }

        if (withChildren)
        {
            ForChildren(clear ? static system => system.Stop(false, true) : static system => system.Stop(false, false));
        }
    }

    /// <summary>Removes every live particle; emission goes on if the system plays.</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren)
        {
            ForChildren(static system => system.Clear(false));
        }
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int number)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(number);
        EnsurePool();
        for (var i = 0; i < number && count < particles.Length; i++)
        {
            Spawn();
        }
    }

    /// <summary>A level copies its effects while it loads: their pools are made then, not at their first play.</summary>
    protected internal override void OnSettingsApplied() => EnsurePool();

    protected internal override void OnCreate()
    {
        EnsurePool();
        if (PlayOnAwake)
        {
            Play(withChildren: false);
        }
    }

    protected internal override void OnEnable() => Engine.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Rendering.Remove(this);

    /// <summary>Advances the system by one frame of scaled time.</summary>
    internal void Simulate(float deltaTime)
    {
        if (deltaTime <= 0)
        {
            return;
        }

        EnsurePool();
        AgeParticles(deltaTime);
        if (!emitting)
        {
            return;
        }

        if (!burstDone)
        {
            burstDone = true;
            Emit(BurstCount);
        }

        var duration = Math.Max(Duration, 1e-3f);
        var remaining = deltaTime;
        while (remaining > 0 && emitting)
        {
            var step = Math.Min(remaining, duration - cycleTime);
            emitDebt += step * Math.Max(EmissionRate, 0);
            var whole = (int)emitDebt;
            emitDebt -= whole;
            Emit(whole);
            cycleTime += step;
            remaining -= step;
            if (cycleTime >= duration - 1e-6f)
            {
                cycleTime = 0;
                if (Looping)
                {
                    Emit(BurstCount);
                }
                else
                {
                    emitting = false;
                }
            }
        }
    }

    /// <summary>A one-shot system stops playing once it has stopped emitting and its last particle died.</summary>
    internal void FinishIfSpent()
    {
        if (playing && !emitting && count == 0)
        {
            playing = false;
        }
    }

    private void AgeParticles(float deltaTime)
    {
        var gravity = Engine.Physics.Gravity * GravityModifier;
        if (!WorldSpace)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        var keep = Math.Max(0f, 1f - (Drag * deltaTime));
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; order does not matter for drawing soft billboards.
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity = (p.Velocity + (gravity * deltaTime)) * keep;
            p.Position += p.Velocity * deltaTime;
            i++;
        }

        FinishIfSpent();
    }

    private void Spawn()
    {
        var random = Engine.Random;
        var direction = RandomDirection(random);
        var offset = RandomInSphere(random) * ShapeRadius;
        var speed = StartSpeed * (1f - (Math.Clamp(SpeedVariation, 0f, 1f) * random.NextSingle()));
        var position = offset;
        var velocity = direction * speed;
        if (WorldSpace)
        {
            position = Transform.TransformPoint(offset);
            velocity = Transform.TransformDirection(velocity);
        }

        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = Math.Max(StartLifetime, 1e-3f),
            Size = StartSize * (1f - (Math.Clamp(SizeVariation, 0f, 1f) * random.NextSingle())),
        };
    }

    private Vector3 RandomDirection(Random random)
    {
        if (Shape == ParticleShape.Cone)
        {
            var spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathF.PI / 180f);
            var angle = random.NextSingle() * 2 * MathF.PI;
            var radius = MathF.Sqrt(random.NextSingle()) * spread;
            return Vector3.Normalize(new Vector3(MathF.Cos(angle) * radius, 1f, MathF.Sin(angle) * radius));
        }

        var z = (random.NextSingle() * 2) - 1;
        var phi = random.NextSingle() * 2 * MathF.PI;
        var r = MathF.Sqrt(Math.Max(0, 1 - (z * z)));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private static Vector3 RandomInSphere(Random random)
    {
        var x = random.NextSingle();
        var y = random.NextSingle();
        var z = random.NextSingle();
        var direction = new Vector3((x * 2) - 1, (y * 2) - 1, (z * 2) - 1);
        return direction.LengthSquared() > 1 ? Vector3.Normalize(direction) * random.NextSingle() : direction;
    }

    private void EnsurePool()
    {
        var size = Math.Max(MaxParticles, 1);
        if (particles.Length != size)
        {
            Array.Resize(ref particles, size);
            count = Math.Min(count, size);
        }
    }

    // The walks below index the lists: a foreach through their read-only views boxes an enumerator,
    // and an effect is played and stopped in the middle of play.
    private void ForChildren(Action<ParticleSystem> action)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            ForEachBelow(Transform.GetChild(i), action);
        }
    }

    private static void ForEachBelow(Transform transform, Action<ParticleSystem> action)
    {
        foreach (var component in transform.SceneObject.ComponentList)
        {
            if (component is ParticleSystem { IsDestroyed: false } system)
            {
                action(system);
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            ForEachBelow(transform.GetChild(i), action);
        }
    }

    private bool AnyChild(Func<ParticleSystem, bool> test)
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (AnyBelow(Transform.GetChild(i), test))
            {
                return true;
            }
        }

        return false;
    }

    private static bool AnyBelow(Transform transform, Func<ParticleSystem, bool> test)
    {
        foreach (var component in transform.SceneObject.ComponentList)
        {
            if (component is ParticleSystem { IsDestroyed: false } system && test(system))
            {
                return true;
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (AnyBelow(transform.GetChild(i), test))
            {
                return true;
            }
        }

        return false;
    }
}
