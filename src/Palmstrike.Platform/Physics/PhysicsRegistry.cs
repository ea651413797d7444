using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// Owns what is in the world: the live bodies, colliders and joints, their ids, the physics library's
/// body and shape behind each, which shape belongs to which collider, and the body pairs a joint keeps
/// from colliding. A collider sits on the nearest body at or above its object, or on a static body of its own.
/// </summary>
internal sealed class PhysicsRegistry(World world, ContactTracker tracker)
{
    /// <summary>Counts every body or collider that joined, left or was built again, so poses are pushed again after one.</summary>
    public long Changes { get; private set; }

    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<ConfigurableJoint> joints = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];

    /// <summary>Body pairs that must not collide, with the number of joints asking for it.</summary>
    private readonly Dictionary<long, int> jointedPairs = [];
    private int nextColliderId = 1;
    private int nextBodySequence;
    private int nextBodyId = 1;

    public List<Rigidbody> Bodies => bodies;

    public IReadOnlyList<Collider> Colliders => colliders;

    public IReadOnlyList<ConfigurableJoint> Joints => joints;

    /// <summary>Set when each new body gets room for its contacts up front (see <see cref="ContactSetSizing"/>).</summary>
    public bool SizeContactSets { get; set; }

    /// <summary>Set once the world is gone: components leaving afterwards touch no physics data.</summary>
    public bool Closed { get; set; }

    /// <summary>Set when a body joins; the pose writer sorts parents first before its next write.</summary>
    public bool BodyOrderDirty { get; set; }

    public bool IsEmpty => bodies.Count == 0 && colliders.Count == 0 && joints.Count == 0;

    public bool HasJointedPairs => jointedPairs.Count > 0;

    public bool TryGetCollider(RigidBodyShape shape, out Collider collider) => shapeOwners.TryGetValue(shape.ShapeId, out collider!);

    public bool TryGetCollider(ulong shapeId, out Collider collider) => shapeOwners.TryGetValue(shapeId, out collider!);

    public bool AreJointed(Rigidbody a, Rigidbody b) => jointedPairs.ContainsKey(BodyPairKey(a, b));

    public void AddBody(Rigidbody rigidbody)
    {
        Changes++;
        if (Closed || rigidbody.Body is not null)
        {
            return;
        }

        var transform = rigidbody.Transform;
        var body = CreateBody();
        body.Position = transform.Position;
        body.Orientation = transform.Rotation;
        body.Damping = (0, 0);
        body.AffectedByGravity = false;
        body.MotionType = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.EnableCcd = rigidbody.ContinuousCollision;
        if (rigidbody.Id == 0)
        {
            rigidbody.Id = nextBodyId++;
        }

        rigidbody.Body = body;
        rigidbody.SyncedPosition = transform.Position;
        rigidbody.SyncedRotation = transform.Rotation;
        rigidbody.Depth = DepthOf(transform);
        rigidbody.Sequence = nextBodySequence++;
        bodies.Add(rigidbody);
        BodyOrderDirty = true;
        RefreshMass(rigidbody);
        body.AllowedMotion = rigidbody.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (!rigidbody.IsKinematic)
        {
            body.Velocity = rigidbody.StoredVelocity;
            body.AngularVelocity = rigidbody.StoredAngularVelocity;
        }

        // Colliders already live on this object or below now move with the new body.
        foreach (var collider in colliders)
        {
            if (!ReferenceEquals(FindOwner(collider), collider.Owner))
            {
                Rebuild(collider);
            }
        }
    }

    public void RemoveBody(Rigidbody rigidbody)
    {
        Changes++;
        var body = rigidbody.Body;
        if (body is null)
        {
            return;
        }

        rigidbody.RememberVelocity(body.Velocity, body.AngularVelocity);
        rigidbody.ClearPending();
        foreach (var collider in colliders)
        {
            if (ReferenceEquals(collider.Owner, rigidbody))
            {
                Detach(collider, refreshMass: false);
            }
        }

        rigidbody.Body = null;
        bodies.Remove(rigidbody);
        if (!Closed)
        {
            world.Remove(body);
        }

        // Its colliders stay in the world: they become static, or join a body further up.
        foreach (var collider in colliders)
        {
            if (collider.Shape is null)
            {
                Build(collider);
            }
        }
    }

    public void AddCollider(Collider collider)
    {
        Changes++;
        if (Closed || collider.Registered)
        {
            return;
        }

        if (collider.Id == 0)
        {
            collider.Id = nextColliderId++;
        }

        collider.Registered = true;
        colliders.Add(collider);
        Build(collider);
    }

    public void RemoveCollider(Collider collider)
    {
        Changes++;
        if (!collider.Registered)
        {
            return;
        }

        tracker.EndPairsOf(collider);
        collider.Registered = false;
        colliders.Remove(collider);
        Detach(collider, refreshMass: true);
    }

    /// <summary>Gives a live collider a fresh shape (after its size, scale or trigger flag changed).</summary>
    public void Rebuild(Collider collider)
    {
        Detach(collider, refreshMass: true);
        Build(collider);
    }

    public void AddJoint(ConfigurableJoint joint)
    {
        if (!joints.Contains(joint))
        {
            joints.Add(joint);
        }
    }

    public void RemoveJoint(ConfigurableJoint joint) => joints.Remove(joint);

    /// <summary>Stops (or, with <paramref name="ignore"/> false, resumes) collisions between two jointed bodies.</summary>
    public void IgnoreBodyPair(Rigidbody a, Rigidbody b, bool ignore)
    {
        if (a.Id == 0 || b.Id == 0 || ReferenceEquals(a, b))
        {
            return;
        }

        var key = BodyPairKey(a, b);
        ref var count = ref CollectionsMarshal.GetValueRefOrAddDefault(jointedPairs, key, out _);
        count += ignore ? 1 : -1;
        if (count <= 0)
        {
            jointedPairs.Remove(key);
        }
    }

    public static void RefreshMass(Rigidbody rigidbody) => rigidbody.Body?.SetMassInertia(rigidbody.Mass);

    private RigidBody CreateBody()
    {
        var body = world.CreateRigidBody();
        if (SizeContactSets)
        {
            ContactSetSizing.Apply(body);
        }

        return body;
    }

    private static long BodyPairKey(Rigidbody a, Rigidbody b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private static int DepthOf(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static Rigidbody? FindOwner(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody>() is { Body: not null } rigidbody)
            {
                return rigidbody;
            }
        }

        return null;
    }

    private void Build(Collider collider)
    {
        Changes++;
        var owner = FindOwner(collider);
        var transform = collider.Transform;
        var shape = collider.CreateShape(transform.LossyScale, out var offset, out var rotation);
        RigidBody body;
        Vector3 translation;
        Quaternion turn;
        collider.ShapeOffset = offset;
        collider.ShapeTurn = rotation;
        if (owner is not null)
        {
            // The shape sits in the body's frame, where the collider's object is relative to the body's object.
            body = owner.Body!;
            PoseSync.RelativePose(transform, owner.Transform, out var relativePosition, out var relativeRotation);
            collider.PlacedPosition = relativePosition;
            collider.PlacedRotation = relativeRotation;
            collider.PlacedScale = transform.LossyScale;
            translation = relativePosition + Vector3.Transform(offset, relativeRotation);
            turn = Quaternion.Normalize(relativeRotation * rotation);
        }
        else
        {
            body = CreateBody();
            body.MotionType = MotionType.Static;
            collider.PlacedPosition = transform.Position;
            collider.PlacedRotation = transform.Rotation;
            collider.PlacedScale = transform.LossyScale;
            body.Position = collider.PlacedPosition;
            body.Orientation = collider.PlacedRotation;
            translation = offset;
            turn = rotation;
        }

        RigidBodyShape placed = shape;
        if (translation != Vector3.Zero || !turn.IsIdentity)
        {
            placed = new TransformedShape(shape, translation, JMatrix.CreateFromQuaternion(turn));
        }

        body.AddShape(placed, MassInertiaUpdateMode.Preserve);
        collider.Shape = placed;
        collider.JitterBody = body;
        collider.Owner = owner;
        shapeOwners[placed.ShapeId] = collider;
        if (owner is not null)
        {
            RefreshMass(owner);
        }
    }

    private void Detach(Collider collider, bool refreshMass)
    {
        Changes++;
        if (collider.Shape is not { } shape)
        {
            return;
        }

        shapeOwners.Remove(shape.ShapeId);
        var owner = collider.Owner;
        if (!Closed)
        {
            if (owner is not null)
            {
                collider.JitterBody!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                if (refreshMass)
                {
                    RefreshMass(owner);
                }
            }
            else
            {
                world.Remove(collider.JitterBody!);
            }
        }

        collider.Shape = null;
        collider.JitterBody = null;
        collider.Owner = null;
    }
}
