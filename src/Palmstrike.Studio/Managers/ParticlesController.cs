using Palmstrike.Platform.Rendering;
using Palmstrike.Platform.Scenes;

namespace Corvane.Managers;

/// <summary>Plays, stops and clears a particle system and its child systems, for scene data to bind.</summary>
public sealed class ParticlesController : Component
{
    /// <summary>The system; when unset, the one on this object is taken on the first frame.</summary>
    public ParticleSystem? particle;

    /// <summary>Handler: starts the system and its children from the top of their cycle.</summary>
    public void Play() => System.Play(withChildren: true);

    /// <summary>Handler: stops emitting; particles already out live out their lifetimes.</summary>
    public void Stop() => System.Stop(withChildren: true);

    /// <summary>Handler: removes every live particle; a playing system goes on emitting.</summary>
    public void Clear() => System.Clear(withChildren: true);

    protected override void OnStart() => particle ??= GetComponent<ParticleSystem>();

    private ParticleSystem System => this.Require(particle ??= GetComponent<ParticleSystem>(), nameof(particle));
}
