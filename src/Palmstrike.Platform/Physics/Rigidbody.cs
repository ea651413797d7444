using System.Numerics;
using Jitter2.Dynamics;
using Palmstrike.Platform.SceneData;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// Makes its object a physics body. The colliders on the object and under it (down to the next body)
/// move with it. After each physics step the body's pose is written to the transform; a transform
/// moved by code in between is pushed back to the body before the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 velocity;
    private Vector3 angularVelocity;

    /// <summary>Kilograms; more than 0.</summary>
    [SceneRange(0.001, 1_000_000)]
    public float Mass
    {
        get;
        set
        {
            // A denormal passes "above 0" but makes an infinite inverse mass in the solver.
            if (!(value > 0) || !float.IsNormal(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Mass), value, "A body's mass must be a finite number above 0, not a denormal.");
            }

            field = value;
            if (Body is not null)
            {
                Engine.Physics.RefreshMass(this);
            }
        }
    } = 1f;

    /// <summary>Linear drag: each step the velocity is divided by (1 + drag·dt).</summary>
    [SceneRange(0, 1_000)]
    public float Drag
    {
        get;
        set
        {
            Collider.ThrowIfNegative(value, nameof(Drag));
            field = value;
        }
    }

    /// <summary>Angular drag, applied to the angular velocity the same way as <see cref="Drag"/>.</summary>
    [SceneRange(0, 1_000)]
    public float AngularDrag
    {
        get;
        set
        {
            Collider.ThrowIfNegative(value, nameof(AngularDrag));
            field = value;
        }
    } = 0.05f;

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is moved only by code (<see cref="MovePosition"/>, its transform); forces and gravity leave it alone.</summary>
    public bool IsKinematic
    {
        get;
        set
        {
            if (field == value)
            {
                return;
            }

            field = value;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = default;
                    Body.AngularVelocity = default;
                }
            }
        }
    }

    /// <summary>Sweeps the body between steps so that a fast body does not pass through thin colliders.</summary>
    public bool ContinuousCollision
    {
        get;
        set
        {
            field = value;
            Body?.EnableCcd = value;
        }
    }

    /// <summary>Contacts and forces do not turn the body.</summary>
    public bool FreezeRotation
    {
        get;
        set
        {
            field = value;
            Body?.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? velocity : (Vector3)Body.Velocity;
        set
        {
            Collider.ThrowIfInvalid(value, nameof(Velocity));
            velocity = value;
            Body?.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            Collider.ThrowIfInvalid(value, nameof(AngularVelocity));
            angularVelocity = value;
            Body?.AngularVelocity = value;
        }
    }

    /// <summary>The body's world position. Setting it moves the body and its transform at once.</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : (Vector3)Body.Position;
        set
        {
            Collider.ThrowIfInvalid(value, nameof(Position));
            Transform.Position = value;
            if (Body is not null)
            {
                Body.Position = value;
                HasMoveTarget = false;
                SyncedPosition = Transform.Position;
            }
        }
    }

    /// <summary>The body's world rotation. Setting it turns the body and its transform at once.</summary>
    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : (Quaternion)Body.Orientation;
        set
        {
            ThrowIfInvalid(value, nameof(Rotation));
            Transform.Rotation = value;
            if (Body is not null)
            {
                Body.Orientation = Transform.Rotation;
                HasRotationTarget = false;
                SyncedRotation = Transform.Rotation;
            }
        }
    }

    internal RigidBody? Body { get; set; }

    /// <summary>Given at first registration and kept for life; keys the jointed pairs.</summary>
    internal int Id { get; set; }

    /// <summary>The transform pose written after the last step; a difference means code moved the object.</summary>
    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    internal int Depth { get; set; }

    /// <summary>Order of registration; breaks ties between bodies at the same depth.</summary>
    internal int Sequence { get; set; }

    internal Vector3 PendingForce { get; set; }

    internal Vector3 PendingAcceleration { get; set; }

    internal Vector3 PendingImpulse { get; set; }

    internal Vector3 PendingVelocityChange { get; set; }

    internal Vector3 PendingTorque { get; set; }

    internal Vector3 PendingAngularImpulse { get; set; }

    internal Vector3 PendingAngularAcceleration { get; set; }

    internal Vector3 PendingAngularVelocityChange { get; set; }

    internal bool HasMoveTarget { get; set; }

    internal Vector3 MoveTarget { get; set; }

    internal bool HasRotationTarget { get; set; }

    internal Quaternion RotationTarget { get; set; }

    /// <summary>Velocity at the start of the current step, before forces and contacts: what a contact reports.</summary>
    internal Vector3 StepStartVelocity { get; set; }

    /// <summary>
    /// Adds a force for the next physics step. <see cref="ForceMode.Force"/> changes the velocity by
    /// force·dt/mass in that step; the other modes are described on <see cref="ForceMode"/>.
    /// Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Collider.ThrowIfInvalid(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Adds a torque for the next step, read like <see cref="AddForce"/> with the body's inertia in place of its mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        Collider.ThrowIfInvalid(torque, nameof(torque));
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>
    /// Moves the body to a world position. A kinematic body travels there during the next step (pushing
    /// dynamic bodies on its way); a dynamic body is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        Collider.ThrowIfInvalid(position, nameof(position));
        if (IsKinematic && Body is not null)
        {
            MoveTarget = position;
            HasMoveTarget = true;
        }
        else
        {
            Position = position;
        }
    }

    /// <summary>Turns the body to a world rotation: during the next step when kinematic, at once otherwise.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        ThrowIfInvalid(rotation, nameof(rotation));
        if (IsKinematic && Body is not null)
        {
            RotationTarget = Quaternion.Normalize(rotation);
            HasRotationTarget = true;
        }
        else
        {
            Rotation = rotation;
        }
    }

    private static void ThrowIfInvalid(Quaternion value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W)
            || value.LengthSquared() < 1e-12f)
        {
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite, non-zero rotation.");
        }
    }

    /// <summary>Drops the forces added since the last step.</summary>
    internal void ClearPending()
    {
        PendingForce = default;
        PendingAcceleration = default;
        PendingImpulse = default;
        PendingVelocityChange = default;
        PendingTorque = default;
        PendingAngularImpulse = default;
        PendingAngularAcceleration = default;
        PendingAngularVelocityChange = default;
    }

    internal void RememberVelocity(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    protected internal override void OnEnable() => Engine.Physics.AddBody(this);

    protected internal override void OnDisable() => Engine.Physics.RemoveBody(this);
}
