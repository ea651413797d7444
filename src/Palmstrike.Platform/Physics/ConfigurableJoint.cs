using System.Numerics;
using Jitter2.LinearMath;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// Joins its object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to a fixed world point
/// when there is none) with five spring-damper drives: three along the body's local axes pulling
/// <see cref="Anchor"/> toward <see cref="ConnectedAnchor"/> offset by <see cref="TargetPosition"/>,
/// one about the local X axis and one about Y and Z together, turning the body toward the rotation it
/// had relative to the connected body when the joint started, followed by <see cref="TargetRotation"/>.
/// Motion is not locked or limited; the drives are the whole joint.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    private Rigidbody? body;
    private bool configured;
    private Quaternion startRelativeRotation = Quaternion.Identity;
    private Rigidbody? linkedA;
    private Rigidbody? linkedB;

    /// <summary>The other body; null ties the joint to the world.</summary>
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The joint's point in the connected body's local space (world space with no connected body).</summary>
    public Vector3 ConnectedAnchor { get; set; }

    /// <summary>When set, <see cref="ConnectedAnchor"/> is taken from where <see cref="Anchor"/> lies when the joint starts.</summary>
    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    /// <summary>Where the anchor should sit relative to the connected anchor, along this body's local axes.</summary>
    public Vector3 TargetPosition { get; set; }

    /// <summary>The rotation to reach, relative to the starting one, in this body's own frame.</summary>
    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;

    public JointDrive XDrive { get; set; } = new();

    public JointDrive YDrive { get; set; } = new();

    public JointDrive ZDrive { get; set; } = new();

    public JointDrive AngularXDrive { get; set; } = new();

    public JointDrive AngularYZDrive { get; set; } = new();

    /// <summary>Lets the two joined bodies collide with each other; off by default, as parts overlap at their joints.</summary>
    public bool EnableCollision { get; set; }

    protected internal override void OnEnable()
    {
        configured = false;
        Engine.Physics.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        Engine.Physics.RemoveJoint(this);
        LinkBodies(null, null);
    }

    /// <summary>Keeps the world's list of non-colliding pairs in step with this joint's bodies.</summary>
    private void LinkBodies(Rigidbody? a, Rigidbody? b)
    {
        if (ReferenceEquals(a, linkedA) && ReferenceEquals(b, linkedB))
        {
            return;
        }

        if (linkedA is not null && linkedB is not null)
        {
            Engine.Physics.IgnoreBodyPair(linkedA, linkedB, ignore: false);
        }

        linkedA = a;
        linkedB = b;
        if (a is not null && b is not null)
        {
            Engine.Physics.IgnoreBodyPair(a, b, ignore: true);
        }
    }

    /// <summary>Adds this step's drive impulses to both bodies' velocities.</summary>
    internal void Apply(float deltaTime)
    {
        body ??= GetComponent<Rigidbody>();
        if (body?.Body is not { } a || body.IsDestroyed)
        {
            return;
        }

        var connected = ConnectedBody;
        var b = connected?.Body;
        if (connected is not null && (b is null || connected.IsDestroyed))
        {
            LinkBodies(null, null);
            return;
        }

        if (EnableCollision || connected is null)
        {
            LinkBodies(null, null);
        }
        else
        {
            LinkBodies(body, connected);
        }

        var aDynamic = !body.IsKinematic;
        var bDynamic = connected is { IsKinematic: false };
        if (!aDynamic && !bDynamic)
        {
            return;
        }

        Vector3 positionA = a.Position;
        Quaternion rotationA = a.Orientation;
        Vector3 positionB = b is null ? Vector3.Zero : b.Position;
        Quaternion rotationB = b is null ? Quaternion.Identity : b.Orientation;
        if (!configured)
        {
            var worldAnchor = positionA + Vector3.Transform(Anchor, rotationA);
            if (AutoConfigureConnectedAnchor)
            {
                ConnectedAnchor = b is null ? worldAnchor : Vector3.Transform(worldAnchor - positionB, Quaternion.Inverse(rotationB));
            }

            startRelativeRotation = Quaternion.Normalize(Quaternion.Inverse(rotationB) * rotationA);
            configured = true;
        }

        var toLocal = Quaternion.Inverse(rotationA);
        DriveLinear(a, b, aDynamic, bDynamic, positionA, rotationA, positionB, rotationB, toLocal, deltaTime);
        DriveAngular(a, b, aDynamic, bDynamic, rotationA, rotationB, toLocal, deltaTime);
    }

    private static float InverseInertiaAbout(Jitter2.Dynamics.RigidBody body, bool dynamic, Vector3 axis)
    {
        if (!dynamic)
        {
            return 0f;
        }

        JVector j = axis;
        var turned = JVector.Transform(in j, in body.Data.InverseInertiaWorld);
        return Vector3.Dot(axis, turned);
    }

    private void DriveLinear(
        Jitter2.Dynamics.RigidBody a,
        Jitter2.Dynamics.RigidBody? b,
        bool aDynamic,
        bool bDynamic,
        Vector3 positionA,
        Quaternion rotationA,
        Vector3 positionB,
        Quaternion rotationB,
        Quaternion toLocal,
        float deltaTime)
    {
        if (!XDrive.IsActive && !YDrive.IsActive && !ZDrive.IsActive)
        {
            return;
        }

        var anchorA = positionA + Vector3.Transform(Anchor, rotationA);
        var anchorB = b is null ? ConnectedAnchor : positionB + Vector3.Transform(ConnectedAnchor, rotationB);
        var velocityA = (Vector3)a.Velocity + Vector3.Cross(a.AngularVelocity, anchorA - positionA);
        var velocityB = b is null ? Vector3.Zero : (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, anchorB - positionB);
        var offset = Vector3.Transform(anchorA - anchorB, toLocal) - TargetPosition;
        var speed = Vector3.Transform(velocityA - velocityB, toLocal);
        var inverseMass = (aDynamic ? 1f / body!.Mass : 0f) + (bDynamic ? 1f / ConnectedBody!.Mass : 0f);
        var mass = 1f / inverseMass;
        var force = new Vector3(
            XDrive.Force(offset.X, speed.X, mass, deltaTime),
            YDrive.Force(offset.Y, speed.Y, mass, deltaTime),
            ZDrive.Force(offset.Z, speed.Z, mass, deltaTime));
        JVector impulse = Vector3.Transform(force, rotationA) * deltaTime;
        if (aDynamic)
        {
            JVector at = anchorA;
            a.ApplyImpulse(in impulse, in at);
        }

        if (bDynamic)
        {
            var opposite = -impulse;
            JVector at = anchorB;
            b!.ApplyImpulse(in opposite, in at);
        }
    }

    private void DriveAngular(
        Jitter2.Dynamics.RigidBody a,
        Jitter2.Dynamics.RigidBody? b,
        bool aDynamic,
        bool bDynamic,
        Quaternion rotationA,
        Quaternion rotationB,
        Quaternion toLocal,
        float deltaTime)
    {
        if (!AngularXDrive.IsActive && !AngularYZDrive.IsActive)
        {
            return;
        }

        var relative = Quaternion.Inverse(rotationB) * rotationA;
        var desired = startRelativeRotation * TargetRotation;
        var error = ForceIntegrator.RotationVector(Quaternion.Normalize(Quaternion.Inverse(desired) * relative));
        var spin = Vector3.Transform((Vector3)a.AngularVelocity - (b is null ? Vector3.Zero : (Vector3)b.AngularVelocity), toLocal);
        var torque = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            var localAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            var worldAxis = Vector3.Transform(localAxis, rotationA);
            var inverseInertia = InverseInertiaAbout(a, aDynamic, worldAxis) + (b is null ? 0f : InverseInertiaAbout(b, bDynamic, worldAxis));
            if (!(inverseInertia > 0))
            {
                continue;
            }

            var drive = axis == 0 ? AngularXDrive : AngularYZDrive;
            var component = drive.Force(error[axis], spin[axis], 1f / inverseInertia, deltaTime);
            torque += localAxis * component;
        }

        JVector angularImpulse = Vector3.Transform(torque, rotationA) * deltaTime;
        if (aDynamic)
        {
            a.AngularVelocity += JVector.Transform(in angularImpulse, in a.Data.InverseInertiaWorld);
        }

        if (bDynamic)
        {
            b!.AngularVelocity -= JVector.Transform(in angularImpulse, in b.Data.InverseInertiaWorld);
        }
    }
}
