using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders. A collider on an object with a <see cref="Rigidbody"/>
/// (or under one) moves with that body; any other collider is static. Its layer is its object's layer.
/// A disabled collider, or one on an inactive object, touches nothing and reports nothing.
/// A collider on a child of its body follows that child when it moves relative to the body.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get;
        set
        {
            if (field == value)
            {
                return;
            }

            field = value;

            // A fresh shape drops the solver contacts the collider had as a solid one.
            OnGeometryChanged();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    [SceneRange(-100_000, 100_000)]
    public Vector3 Center
    {
        get;
        set
        {
            ThrowIfInvalid(value, nameof(Center));
            field = value;
            OnGeometryChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>The object's layer, 0 to 31.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box around the collider; empty (at the object's position) while the collider is off.</summary>
    public Bounds Bounds => Engine.Physics.GetBounds(this);

    /// <summary>Stable for the collider's life; orders the pairs it takes part in.</summary>
    internal int Id { get; set; }

    internal bool Registered { get; set; }

    /// <summary>The body the shape sits on: the owner's body, or the collider's own static body.</summary>
    internal Jitter2.Dynamics.RigidBody? JitterBody { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    internal Rigidbody? Owner { get; set; }

    /// <summary>The centre offset and turn of the shape in the collider's own frame.</summary>
    internal Vector3 ShapeOffset { get; set; }

    internal Quaternion ShapeTurn { get; set; }

    /// <summary>
    /// The pose and scale the shape was last placed with: in the world for a static collider, relative
    /// to its body for an attached one.
    /// </summary>
    internal Vector3 PlacedPosition { get; set; }

    internal Quaternion PlacedRotation { get; set; }

    internal Vector3 PlacedScale { get; set; }

    /// <summary>World box computed during the trigger pass of a step.</summary>
    internal JBoundingBox StepBox;

    /// <summary>Builds the shape in the collider's own frame, with its centre offset and the object's scale applied.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    protected internal override void OnEnable() => Engine.Physics.AddCollider(this);

    protected internal override void OnDisable() => Engine.Physics.RemoveCollider(this);

    /// <summary>Called by the shape setters: a live collider gets its new shape before the next step.</summary>
    protected void OnGeometryChanged()
    {
        if (Registered)
        {
            Engine.Physics.RebuildCollider(this);
        }
    }

    /// <summary>Jitter rejects empty shapes; a zero size still makes a tiny one so that nothing throws mid-game.</summary>
    internal static float AtLeastTiny(float value) => MathF.Max(MathF.Abs(value), 1e-4f);

    internal static void ThrowIfInvalid(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite vector.");
        }
    }

    internal static void ThrowIfNegative(float value, string name)
    {
        if (!(value >= 0) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of at least 0.");
        }
    }
}
