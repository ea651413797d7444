using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Corvane.Managers;

/// <summary>Starts a particle system unless it already plays, so a repeated request does not cut a burst short.</summary>
public sealed class ParticleSystemHelper : Component
{
    [SerializeField]
    private ParticleSystem? particleSystemTarget;

    internal ParticleSystem? ParticleSystemTarget
    {
        get => particleSystemTarget;
        set => particleSystemTarget = value;
    }

    /// <summary>Handler: plays the system and its children when it is set and not playing.</summary>
    public void PlayIfNotPlaying()
    {
        if (particleSystemTarget is { IsPlaying: false } system)
        {
            system.Play(withChildren: true);
        }
    }

    // There is no editor to fill the field when the component is added, so it is looked up when made.
    protected override void OnCreate() => particleSystemTarget ??= GetComponent<ParticleSystem>();
}
