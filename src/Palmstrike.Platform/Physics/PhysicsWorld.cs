using System.Numerics;

namespace Palmstrike.Platform.Physics;

/// <summary>The engine's rigid-body world. Stepped by the frame loop at the fixed rate.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Advances the world one step and delivers contact and trigger notifications.</summary>
    internal void Step(float deltaTime)
    {
        _ = deltaTime;
    }

    public void Dispose()
    {
    }
}
