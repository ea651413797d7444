using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>Spins its object about its own axes.</summary>
public class AutoRotator : Component
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 Speed;

    protected override void OnUpdate() => Transform.Rotation *= EulerMath.FromEuler(Speed * Engine.Time.DeltaTime);
}
