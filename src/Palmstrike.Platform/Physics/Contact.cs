using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Physics;

/// <summary>A touch between this component's collider and another, as the receiver sees it.</summary>
public readonly struct Contact
{
    public Contact(Collider thisCollider, Collider otherCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The receiver's own collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The collider touched.</summary>
    public Collider OtherCollider { get; }

    /// <summary>The other object.</summary>
    public SceneObject Other => OtherCollider.SceneObject;

    /// <summary>A world point of the touch.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>This body's velocity minus the other's, as they came together (before the step's solver stopped them).</summary>
    public Vector3 RelativeVelocity { get; }
}
