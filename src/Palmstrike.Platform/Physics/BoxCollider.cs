/*
 * Turns a box's edge lengths into a Jitter shape, which each accepted size change rebuilds while
 * the collider is registered.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Platform.Physics;

/// <summary>A box, <see cref="Size"/> long on each local axis, scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [SceneRange(0, 10_000)]
    public Vector3 Size
    {
        get;
        set
        {
            ThrowIfInvalid(value, nameof(Size));
            field = value;
            OnGeometryChanged();
        }
    } = Vector3.One;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        var size = Size * scale;
        // The scale's sign is kept here, so mirroring moves the centre across.
        offset = Center * scale;
        rotation = Quaternion.Identity;
        // Signs drop and zero edges thicken: size (2, 0, 1) at scale (-3, 1, 1) gives 6 by 0.0001
        // by 1.
        return new BoxShape(AtLeastTiny(size.X), AtLeastTiny(size.Y), AtLeastTiny(size.Z));
    }
}
