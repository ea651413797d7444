using System.Numerics;
using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

/// <summary>
/// Plays a particle burst where something happened: at the object with <see cref="atTag"/>, moved
/// <see cref="reach"/> world units toward the object with <see cref="towardTag"/> (the hand's contact
/// with the target), and nearer the camera by <see cref="lift"/> so it shows in front. With a speed
/// to measure by, the burst grows with the slap: at the level's speed to beat it plays as made, a
/// slower slap gives a smaller, slower puff and a faster one a bigger spray.
/// </summary>
public sealed class FeedbackBurst : Component
{
    public ParticleSystem burst = null!;

    public string atTag = FeedbackTargets.HandTag;

    /// <summary>Empty: the burst plays at the object itself.</summary>
    public string towardTag = string.Empty;

    public float reach;

    public float lift;

    /// <summary>Added in world units, to start a burst from the palm rather than the wrist, say.</summary>
    public Vector3 offset;

    /// <summary>Unset: the burst always plays at its made size.</summary>
    public FloatVariable? currentSpeed;

    public LevelSettings? currentLevelSettings;

    [SceneRange(0, 100)]

    public float minScale = 0.4f;

    [SceneRange(0, 100)]

    public float maxScale = 1.8f;

    private SceneObject? at;
    private SceneObject? toward;
    private ParticleSystem[] systems = [];
    private Made[] made = [];

    /// <summary>The size the last burst was played at, as a multiple of its made size.</summary>
    public float LastScale { get; private set; } = 1f;

    /// <summary>Handler: places the burst and plays it from the top.</summary>
    public void Play()
    {
        var anchor = FeedbackTargets.Find(Scene, ref at, atTag);
        if (anchor is null)
        {
            return;
        }

        var position = anchor.Transform.Position;
        if (FeedbackTargets.Find(Scene, ref toward, towardTag) is { } other)
        {
            var between = other.Transform.Position - position;
            if (between.LengthSquared() > 1e-6f)
            {
                position += Vector3.Normalize(between) * Math.Min(reach, between.Length());
            }
        }

        // The world is left-handed with the camera looking along +z: toward the camera is -z.
        burst.Transform.Position = position + offset - new Vector3(0f, 0f, lift);
        LastScale = Scale();
        for (var i = 0; i < systems.Length; i++)
        {
            var system = systems[i];
            system.StartSize = made[i].Size * LastScale;
            system.StartSpeed = made[i].Speed * MathF.Sqrt(LastScale);
            system.BurstCount = Math.Min(system.MaxParticles, (int)MathF.Round(made[i].Count * LastScale));
            system.Stop(withChildren: false, clear: true);
        }

        burst.Play(withChildren: true);
    }

    protected override void OnCreate()
    {
        systems = [.. burst.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)];
        made = new Made[systems.Length];
        for (var i = 0; i < systems.Length; i++)
        {
            made[i] = new Made(systems[i].StartSize, systems[i].StartSpeed, systems[i].BurstCount);
        }
    }

    private float Scale()
    {
        if (currentSpeed is null || currentLevelSettings is null || !(currentLevelSettings.speedToWin > 0f))
        {
            return 1f;
        }

        var share = currentSpeed.Value / currentLevelSettings.speedToWin;
        return float.IsFinite(share) ? Math.Clamp(share, minScale, maxScale) : minScale;
    }

    private readonly record struct Made(float Size, float Speed, int Count);
}
