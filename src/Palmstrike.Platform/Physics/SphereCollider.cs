/*
 * Scales the sphere's radius and centre into a Jitter shape and its offset, and reports each
 * accepted radius change through OnGeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Platform.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    [SceneRange(0, 10_000)]
    public float Radius
    {
        get;
        set
        {
            ThrowIfNegative(value, nameof(Radius));
            field = value;
            OnGeometryChanged();
        }
    } = 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        // Signs are dropped so mirroring cannot shrink the sphere: scale (-3, 1, 2) gives 3,
        // making radius 0.5 into 1.5.
        var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        // Unlike the radius, the centre scales per axis and keeps signs.
        offset = Center * scale;
        rotation = Quaternion.Identity;
        return new SphereShape(AtLeastTiny(Radius * largest));
    }
}
