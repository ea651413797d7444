using System.Numerics;
using Jitter2.Collision.Shapes;
using Palmstrike.Platform.SceneData;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// A capsule along one local axis: <see cref="Height"/> is its full length, caps included
/// (never less than its diameter).
/// </summary>
public sealed class CapsuleCollider : Collider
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

    [SceneRange(0, 10_000)]
    public float Height
    {
        get;
        set
        {
            ThrowIfNegative(value, nameof(Height));
            field = value;
            OnGeometryChanged();
        }
    } = 2f;

    /// <summary>The local axis the capsule lies along.</summary>
    public Axis Direction
    {
        get;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Direction), value, "A capsule lies along the X, Y or Z axis.");
            }

            field = value;
            OnGeometryChanged();
        }
    } = Axis.Y;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        var abs = Vector3.Abs(scale);
        float along;
        float across;
        switch (Direction)
        {
            case Axis.X:
                along = abs.X;
                across = MathF.Max(abs.Y, abs.Z);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                break;
            case Axis.Z:
                along = abs.Z;
                across = MathF.Max(abs.X, abs.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            default:
                along = abs.Y;
                across = MathF.Max(abs.X, abs.Z);
                rotation = Quaternion.Identity;
                break;
        }

        // The shape below is built along Y; the rotation turns it onto the chosen axis.
        var radius = AtLeastTiny(Radius * across);
        var straight = MathF.Max((Height * along) - (2 * radius), 0f);
        offset = Center * scale;
        return new CapsuleShape(radius, AtLeastTiny(straight));
    }
}
