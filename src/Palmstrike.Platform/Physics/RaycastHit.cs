/*
 * Carries one ray hit by value, looking up object and body through the collider on each read.
 */
using System.Numerics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>
    /// Needs a real hit: in a default value Collider is null and this throws.
    /// </summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
