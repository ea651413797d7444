using System.Numerics;

namespace Palmstrike.Platform.Physics;

/// <summary>One notification found after a step, waiting to be delivered. The normal points from B toward A.</summary>
internal readonly record struct PhysicsEvent(
    PhysicsEventKind Kind,
    Collider A,
    Collider B,
    Vector3 Point,
    Vector3 Normal,
    Vector3 RelativeVelocity);
