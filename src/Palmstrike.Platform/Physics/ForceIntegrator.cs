using System.Numerics;
using Jitter2.LinearMath;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// Owns what changes the bodies' velocities before the solver runs: the forces, impulses and velocity
/// changes code queued, gravity, drag, the kinematic bodies' move targets and the joints' drives.
/// Gravity is added here rather than by the physics library, so that a change acts in the very next step.
/// </summary>
internal sealed class ForceIntegrator(PhysicsRegistry registry)
{
    public void Apply(Vector3 gravity, float deltaTime)
    {
        foreach (var rigidbody in registry.Bodies)
        {
            Apply(rigidbody, gravity, deltaTime);
        }

        var joints = registry.Joints;
        for (var i = 0; i < joints.Count; i++)
        {
            joints[i].Apply(deltaTime);
        }
    }

    /// <summary>Axis times angle (radians) of a rotation, taking the short way round.</summary>
    public static Vector3 RotationVector(Quaternion rotation)
    {
        if (rotation.W < 0)
        {
            rotation = Quaternion.Negate(rotation);
        }

        var sine = new Vector3(rotation.X, rotation.Y, rotation.Z);
        var sineLength = sine.Length();
        if (sineLength < 1e-9f)
        {
            return sine * 2f;
        }

        var angle = 2f * MathF.Atan2(sineLength, rotation.W);
        return sine * (angle / sineLength);
    }

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in one step.</summary>
    private static Vector3 TurnRate(Quaternion from, Quaternion to, float deltaTime)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        return RotationVector(delta) / deltaTime;
    }

    private static void Apply(Rigidbody rigidbody, Vector3 gravity, float deltaTime)
    {
        var body = rigidbody.Body!;
        Vector3 velocity = body.Velocity;
        Vector3 angular = body.AngularVelocity;
        rigidbody.StepStartVelocity = velocity;
        if (rigidbody.IsKinematic)
        {
            // A kinematic body moves only where code sends it.
            velocity = rigidbody.HasMoveTarget ? (rigidbody.MoveTarget - rigidbody.SyncedPosition) / deltaTime : Vector3.Zero;
            angular = rigidbody.HasRotationTarget ? TurnRate(rigidbody.SyncedRotation, rigidbody.RotationTarget, deltaTime) : Vector3.Zero;
            rigidbody.StepStartVelocity = velocity;
        }
        else
        {
            var inverseMass = 1f / rigidbody.Mass;
            velocity += ((rigidbody.PendingForce * inverseMass) + rigidbody.PendingAcceleration) * deltaTime;
            velocity += (rigidbody.PendingImpulse * inverseMass) + rigidbody.PendingVelocityChange;
            if (rigidbody.UseGravity)
            {
                velocity += gravity * deltaTime;
            }

            JVector angularImpulse = (rigidbody.PendingTorque * deltaTime) + rigidbody.PendingAngularImpulse;
            if (angularImpulse != JVector.Zero)
            {
                angular += (Vector3)JVector.Transform(in angularImpulse, in body.Data.InverseInertiaWorld);
            }

            angular += (rigidbody.PendingAngularAcceleration * deltaTime) + rigidbody.PendingAngularVelocityChange;
            velocity /= 1f + (rigidbody.Drag * deltaTime);
            angular = rigidbody.FreezeRotation ? Vector3.Zero : angular / (1f + (rigidbody.AngularDrag * deltaTime));
        }

        rigidbody.ClearPending();
        body.Velocity = velocity;
        body.AngularVelocity = angular;
    }
}
