namespace Palmstrike.Platform.Tweening;

/// <summary>Runs the engine's tweens once a frame.</summary>
public sealed class TweenManager
{
    internal TweenManager(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    internal void Update()
    {
    }
}
