using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// The engine's rigid-body world. Stepped by the frame loop at the fixed rate. Each step: pose changes
/// made by code are pushed to the bodies, forces, gravity, drag and joint drives change the velocities,
/// the solver runs, poses are written back to the transforms, and then the trigger and contact
/// notifications of that step are delivered. Triggers go first, so that a body entering an area in the
/// step it strikes something is already inside when the strike is heard.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A layer mask with every layer set.</summary>
    public const int AllLayers = -1;

    private const float RayLimit = 1e30f;

    private readonly World world;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<ConfigurableJoint> joints = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private readonly Dictionary<long, Touch> touching = [];

    /// <summary>Body pairs that must not collide, with the number of joints asking for it.</summary>
    private readonly Dictionary<long, int> jointedPairs = [];
    private readonly List<long> endedKeys = [];
    private readonly List<PhysicsEvent> events = [];
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly DynamicTree.RayCastFilterPost rayOutsideStart;
    private int rayLayerMask;
    private bool rayHitsTriggers;
    private long stepIndex;
    private int nextColliderId = 1;
    private int nextBodySequence;
    private int nextBodyId = 1;
    private bool bodyOrderDirty;
    private bool disposed;

    internal PhysicsWorld(Engine engine)
    {
        Engine = engine;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,

            // Gravity is added to each body's velocity before the step, so that a change acts at once.
            Gravity = JVector.Zero,
        };
        world.BroadPhaseFilter = new PairFilter(this);
        rayFilter = AcceptsRayTarget;
        rayOutsideStart = static result => result.Lambda > 0f;
    }

    public Engine Engine { get; }

    public Vector3 Gravity
    {
        get;
        set
        {
            Collider.ThrowIfInvalid(value, nameof(Gravity));
            field = value;
        }
    } = new(0, -9.81f, 0);

    /// <summary>The live bodies, for tools and debug drawing.</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>The enabled colliders, for tools and debug drawing.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount => stepIndex;

    /// <summary>Number of collider pairs touching or overlapping after the last step.</summary>
    public int TouchingPairCount => touching.Count;

    /// <summary>
    /// Casts a ray against the enabled, non-trigger colliders on the layers in <paramref name="layerMask"/>
    /// (bit n stands for layer n) and reports the nearest hit within <paramref name="maxDistance"/>.
    /// A collider the ray starts inside is not hit (a ray from the hand toward its target sees past the
    /// hand). A zero direction hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, layerMask, hitTriggers: false, out hit);

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, hitTriggers: false, out hit);

    /// <summary>As the other overload; <paramref name="hitTriggers"/> lets the ray stop at triggers too.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Collider.ThrowIfInvalid(origin, nameof(origin));
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance >= 0))
        {
            return false;
        }

        SyncTransforms();
        var unit = direction / length;
        rayLayerMask = layerMask;
        rayHitsTriggers = hitTriggers;
        if (!world.DynamicTree.RayCast(origin, unit, MathF.Min(maxDistance, RayLimit), rayFilter, rayOutsideStart, out var proxy, out var normal, out var lambda)
            || proxy is not RigidBodyShape shape
            || !shapeOwners.TryGetValue(shape.ShapeId, out var collider))
        {
            return false;
        }

        hit = new RaycastHit(origin + (unit * lambda), normal, lambda, collider);
        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        world.Dispose();
    }

    /// <summary>Advances the world one step and delivers contact and trigger notifications.</summary>
    internal void Step(float deltaTime)
    {
        if (disposed || !(deltaTime > 0))
        {
            return;
        }

        stepIndex++;

        // An empty world still pays the broad phase's fixed cost; menus and loading frames skip it.
        if (bodies.Count == 0 && colliders.Count == 0 && touching.Count == 0 && joints.Count == 0)
        {
            return;
        }

        PlaceStaticColliders();
        PrepareBodies(deltaTime);
        foreach (var joint in joints)
        {
            joint.Apply(deltaTime);
        }

        world.Step(deltaTime, multiThread: false);
        WriteBackBodies();
        FindTriggerOverlaps();
        FindContacts();
        FindEndedPairs();
        Dispatch();
    }

    internal void AddBody(Rigidbody rigidbody)
    {
        if (disposed || rigidbody.Body is not null)
        {
            return;
        }

        var transform = rigidbody.Transform;
        var body = world.CreateRigidBody();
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
        bodyOrderDirty = true;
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

    internal void RemoveBody(Rigidbody rigidbody)
    {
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
        if (!disposed)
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

    internal void AddCollider(Collider collider)
    {
        if (disposed || collider.Registered)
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

    internal void RemoveCollider(Collider collider)
    {
        if (!collider.Registered)
        {
            return;
        }

        EndPairsOf(collider);
        collider.Registered = false;
        colliders.Remove(collider);
        Detach(collider, refreshMass: true);
    }

    internal void RebuildCollider(Collider collider)
    {
        if (collider.Registered && !disposed)
        {
            Rebuild(collider);
        }
    }

    internal void AddJoint(ConfigurableJoint joint)
    {
        if (!joints.Contains(joint))
        {
            joints.Add(joint);
        }
    }

    internal void RemoveJoint(ConfigurableJoint joint) => joints.Remove(joint);

    /// <summary>Stops (or, with <paramref name="ignore"/> false, resumes) collisions between two jointed bodies.</summary>
    internal void IgnoreBodyPair(Rigidbody a, Rigidbody b, bool ignore)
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

    internal void RefreshMass(Rigidbody rigidbody) => rigidbody.Body?.SetMassInertia(rigidbody.Mass);

    internal Bounds GetBounds(Collider collider)
    {
        SyncTransforms();
        if (collider.Shape is not { } shape || collider.JitterBody is not { } body)
        {
            return new Bounds(collider.Transform.Position, Vector3.Zero);
        }

        var orientation = body.Orientation;
        var position = body.Position;
        shape.CalculateBoundingBox(in orientation, in position, out var box);
        return Bounds.FromMinMax(box.Min, box.Max);
    }

    /// <summary>Pushes poses that code changed since the last step to the bodies and static colliders.</summary>
    internal void SyncTransforms()
    {
        PlaceStaticColliders();
        foreach (var rigidbody in bodies)
        {
            PushMovedTransform(rigidbody);
        }
    }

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

    private void PushMovedTransform(Rigidbody rigidbody)
    {
        var body = rigidbody.Body!;
        var transform = rigidbody.Transform;
        var position = transform.Position;
        if (!IsFinite(position) || !IsFinite(transform.Rotation))
        {
            // One bad pose would spread through every contact; keep the body where it was.
            Engine.Log.Error($"{rigidbody.SceneObject.Path}/Rigidbody: the object was moved to a pose that is not a number; the body keeps its last pose.");
            transform.Position = rigidbody.SyncedPosition;
            transform.Rotation = rigidbody.SyncedRotation;
            return;
        }

        if (position != rigidbody.SyncedPosition)
        {
            body.Position = position;
            rigidbody.SyncedPosition = position;
            rigidbody.HasMoveTarget = false;
        }

        var rotation = transform.Rotation;
        if (rotation != rigidbody.SyncedRotation)
        {
            body.Orientation = rotation;
            rigidbody.SyncedRotation = rotation;
            rigidbody.HasRotationTarget = false;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in one step.</summary>
    private static Vector3 TurnRate(Quaternion from, Quaternion to, float deltaTime)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        return RotationVector(delta) / deltaTime;
    }

    /// <summary>Axis times angle (radians) of a rotation, taking the short way round.</summary>
    internal static Vector3 RotationVector(Quaternion rotation)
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

    private void Build(Collider collider)
    {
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
            RelativePose(transform, owner.Transform, out var relativePosition, out var relativeRotation);
            collider.PlacedPosition = relativePosition;
            collider.PlacedRotation = relativeRotation;
            collider.PlacedScale = transform.LossyScale;
            translation = relativePosition + Vector3.Transform(offset, relativeRotation);
            turn = Quaternion.Normalize(relativeRotation * rotation);
        }
        else
        {
            body = world.CreateRigidBody();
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
        if (collider.Shape is not { } shape)
        {
            return;
        }

        shapeOwners.Remove(shape.ShapeId);
        var owner = collider.Owner;
        if (!disposed)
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

    private void Rebuild(Collider collider)
    {
        Detach(collider, refreshMass: true);
        Build(collider);
    }

    /// <summary>
    /// Where <paramref name="child"/> sits in <paramref name="ancestor"/>'s frame, in world units. Built
    /// from the local values alone, so that it does not drift while the ancestor moves.
    /// </summary>
    private static void RelativePose(Transform child, Transform ancestor, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        for (var t = child; t is not null && !ReferenceEquals(t, ancestor); t = t.Parent)
        {
            position = Vector3.Transform(position * t.LocalScale, t.LocalRotation) + t.LocalPosition;
            rotation = t.LocalRotation * rotation;
        }

        position *= ancestor.LossyScale;
        rotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Moves static colliders to their transforms; a pose that is not a number leaves one where it was.</summary>
    private void PlaceStaticColliders()
    {
        foreach (var collider in colliders)
        {
            if (collider.Owner is { } owner)
            {
                if (!ReferenceEquals(collider.SceneObject, owner.SceneObject))
                {
                    FollowChildCollider(collider, owner);
                }

                continue;
            }

            if (collider.JitterBody is not { } body)
            {
                continue;
            }

            var transform = collider.Transform;
            if (transform.LossyScale != collider.PlacedScale)
            {
                Rebuild(collider);
                continue;
            }

            var position = transform.Position;
            var rotation = transform.Rotation;
            if ((position != collider.PlacedPosition || rotation != collider.PlacedRotation) && IsFinite(position) && IsFinite(rotation))
            {
                body.Position = position;
                body.Orientation = rotation;
                collider.PlacedPosition = position;
                collider.PlacedRotation = rotation;
            }
        }
    }

    /// <summary>A collider on a child of its body follows the child when code or an animation moves it.</summary>
    private void FollowChildCollider(Collider collider, Rigidbody owner)
    {
        var transform = collider.Transform;
        RelativePose(transform, owner.Transform, out var position, out var rotation);
        if (position == collider.PlacedPosition && rotation == collider.PlacedRotation && transform.LossyScale == collider.PlacedScale)
        {
            return;
        }

        if (collider.Shape is TransformedShape placed && transform.LossyScale == collider.PlacedScale)
        {
            placed.Translation = position + Vector3.Transform(collider.ShapeOffset, rotation);
            placed.Transformation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(rotation * collider.ShapeTurn));
            collider.PlacedPosition = position;
            collider.PlacedRotation = rotation;
            placed.UpdateWorldBoundingBox();
            world.DynamicTree.Update(placed);
        }
        else
        {
            Rebuild(collider);
        }
    }

    private void PrepareBodies(float deltaTime)
    {
        var gravity = Gravity;
        foreach (var rigidbody in bodies)
        {
            PushMovedTransform(rigidbody);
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

    private void WriteBackBodies()
    {
        if (bodyOrderDirty)
        {
            // Parents first, so that a child body's world pose is not shifted by its parent's write.
            bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));
            bodyOrderDirty = false;
        }

        foreach (var rigidbody in bodies)
        {
            var body = rigidbody.Body!;
            if (rigidbody.HasMoveTarget)
            {
                body.Position = rigidbody.MoveTarget;
                body.Velocity = JVector.Zero;
                rigidbody.HasMoveTarget = false;
            }

            if (rigidbody.HasRotationTarget)
            {
                body.Orientation = rigidbody.RotationTarget;
                body.AngularVelocity = JVector.Zero;
                rigidbody.HasRotationTarget = false;
            }

            rigidbody.Transform.Position = body.Position;
            rigidbody.Transform.Rotation = body.Orientation;
        }

        foreach (var rigidbody in bodies)
        {
            rigidbody.SyncedPosition = rigidbody.Transform.Position;
            rigidbody.SyncedRotation = rigidbody.Transform.Rotation;
        }
    }

    private void FindContacts()
    {
        var firstEvent = events.Count;
        foreach (ref var data in world.RawData.ActiveContacts)
        {
            // Low bits: contact points valid now; high bits: points the solver pushed on in this step.
            // Either counts as touching, so a body stopped short by a swept (continuous) contact still reports it.
            var mask = (data.UsageMask | (data.UsageMask >> 4)) & ContactData.MaskContactAll;
            if (mask == 0
                || !shapeOwners.TryGetValue(data.Key.Key1, out var first)
                || !shapeOwners.TryGetValue(data.Key.Key2, out var second))
            {
                continue;
            }

            // Jitter's normal points from its first body toward its second.
            var point = Vector3.Zero;
            var normal = Vector3.Zero;
            var count = 0;
            Accumulate(ref data.Contact0, ContactData.MaskContact0);
            Accumulate(ref data.Contact1, ContactData.MaskContact1);
            Accumulate(ref data.Contact2, ContactData.MaskContact2);
            Accumulate(ref data.Contact3, ContactData.MaskContact3);
            point = ((Vector3)data.Body1.Data.Position) + (point / count);
            normal = Vector3.Normalize(normal);
            if (!ReferenceEquals(first.JitterBody, null) && first.JitterBody.Handle.Equals(data.Body1))
            {
                Seen(second, first, isTrigger: false, point, normal);
            }
            else
            {
                Seen(first, second, isTrigger: false, point, normal);
            }

            void Accumulate(ref ContactData.Contact contact, uint bit)
            {
                if ((mask & bit) != 0)
                {
                    point += contact.RelativePosition1;
                    normal += contact.Normal;
                    count++;
                }
            }
        }

        // Jitter's contact order follows its process-wide shape ids; ours follows the scene alone.
        // (An insertion sort: a step holds few contacts, and List.Sort would allocate a comparison delegate.)
        for (var i = firstEvent + 1; i < events.Count; i++)
        {
            var moving = events[i];
            var key = PairKey(moving.A, moving.B);
            var j = i - 1;
            while (j >= firstEvent && PairKey(events[j].A, events[j].B) > key)
            {
                events[j + 1] = events[j];
                j--;
            }

            events[j + 1] = moving;
        }
    }

    private void FindTriggerOverlaps()
    {
        var anyTrigger = false;
        foreach (var collider in colliders)
        {
            if (collider.Shape is { } shape)
            {
                var orientation = collider.JitterBody!.Orientation;
                var position = collider.JitterBody.Position;
                shape.CalculateBoundingBox(in orientation, in position, out collider.StepBox);
                anyTrigger |= collider.IsTrigger;
            }
        }

        if (!anyTrigger)
        {
            return;
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger || trigger.Shape is null)
            {
                continue;
            }

            for (var j = 0; j < colliders.Count; j++)
            {
                var other = colliders[j];
                if (i == j || other.Shape is null
                    || (other.IsTrigger && j < i)
                    || (trigger.Owner is null && other.Owner is null)
                    || (trigger.Owner is not null && ReferenceEquals(trigger.Owner, other.Owner))
                    || JBoundingBox.Disjoint(in trigger.StepBox, in other.StepBox))
                {
                    continue;
                }

                var shapeA = trigger.Shape;
                var shapeB = other.Shape;
                var orientationA = trigger.JitterBody!.Orientation;
                var orientationB = other.JitterBody!.Orientation;
                var positionA = trigger.JitterBody.Position;
                var positionB = other.JitterBody.Position;
                if (NarrowPhase.Overlap(in shapeA, in shapeB, in orientationA, in orientationB, in positionA, in positionB))
                {
                    var min = JVector.Max(in trigger.StepBox.Min, in other.StepBox.Min);
                    var max = JVector.Min(in trigger.StepBox.Max, in other.StepBox.Max);
                    Seen(other, trigger, isTrigger: true, (Vector3)(min + max) * 0.5f, Vector3.Zero);
                }
            }
        }
    }

    /// <summary>Records that a pair touches in this step, queueing a begin (or enter) or a stay.</summary>
    private void Seen(Collider a, Collider b, bool isTrigger, Vector3 point, Vector3 normalFromBToA)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            normalFromBToA = -normalFromBToA;
        }

        var key = PairKey(a, b);
        ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, key, out var existed);
        if (existed && touch.LastStep == stepIndex)
        {
            return;
        }

        if (existed && touch.IsTrigger != isTrigger)
        {
            // One of the pair turned into (or out of) a trigger while they touched: the old kind of touch ends.
            QueueEnd(touch);
            existed = false;
        }

        if (!existed)
        {
            touch.Announced = false;
        }

        touch.A = a;
        touch.B = b;
        touch.IsTrigger = isTrigger;
        touch.LastStep = stepIndex;
        touch.Point = point;
        touch.Normal = normalFromBToA;
        if (isTrigger && existed)
        {
            return;
        }

        var kind = isTrigger ? PhysicsEventKind.TriggerEnter : existed ? PhysicsEventKind.ContactStay : PhysicsEventKind.ContactBegin;
        events.Add(new PhysicsEvent(kind, a, b, point, normalFromBToA, VelocityOf(a) - VelocityOf(b)));
    }

    private static long PairKey(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    private static long BodyPairKey(Rigidbody a, Rigidbody b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private static Vector3 VelocityOf(Collider collider) => collider.Owner?.StepStartVelocity ?? Vector3.Zero;

    private void FindEndedPairs()
    {
        foreach (var (key, touch) in touching)
        {
            if (touch.LastStep != stepIndex)
            {
                QueueEnd(touch);
                endedKeys.Add(key);
            }
        }

        foreach (var key in endedKeys)
        {
            touching.Remove(key);
        }

        endedKeys.Clear();
    }

    private void EndPairsOf(Collider collider)
    {
        foreach (var (key, touch) in touching)
        {
            if (ReferenceEquals(touch.A, collider) || ReferenceEquals(touch.B, collider))
            {
                QueueEnd(touch);
                endedKeys.Add(key);
            }
        }

        foreach (var key in endedKeys)
        {
            touching.Remove(key);
        }

        endedKeys.Clear();
    }

    private void QueueEnd(in Touch touch)
    {
        if (!touch.Announced)
        {
            // Its begin was dropped (a collider switched off before it went out): nothing to end.
            return;
        }

        var kind = touch.IsTrigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.ContactEnd;
        events.Add(new PhysicsEvent(kind, touch.A, touch.B, touch.Point, touch.Normal, VelocityOf(touch.A) - VelocityOf(touch.B)));
    }

    private void Dispatch()
    {
        // Handlers may end pairs (by switching a collider off); those ends join the list and go out in this pass.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.ContactBegin or PhysicsEventKind.ContactStay:
                    if (e.A.Registered && e.B.Registered)
                    {
                        MarkAnnounced(e);
                        var hook = e.Kind == PhysicsEventKind.ContactBegin ? ComponentHooks.ContactBegin : ComponentHooks.ContactStay;
                        DeliverContact(hook, e.A, e.B, e.Point, e.Normal, e.RelativeVelocity);
                        DeliverContact(hook, e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity);
                    }

                    break;
                case PhysicsEventKind.ContactEnd:
                    DeliverContact(ComponentHooks.ContactEnd, e.A, e.B, e.Point, e.Normal, e.RelativeVelocity);
                    DeliverContact(ComponentHooks.ContactEnd, e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity);
                    break;
                case PhysicsEventKind.TriggerEnter:
                    if (e.A.Registered && e.B.Registered)
                    {
                        MarkAnnounced(e);
                        DeliverTrigger(ComponentHooks.TriggerEnter, e.A, e.B);
                        DeliverTrigger(ComponentHooks.TriggerEnter, e.B, e.A);
                    }

                    break;
                case PhysicsEventKind.TriggerExit:
                    DeliverTrigger(ComponentHooks.TriggerExit, e.A, e.B);
                    DeliverTrigger(ComponentHooks.TriggerExit, e.B, e.A);
                    break;
            }
        }

        events.Clear();
    }

    private void MarkAnnounced(in PhysicsEvent e)
    {
        ref var touch = ref CollectionsMarshal.GetValueRefOrNullRef(touching, PairKey(e.A, e.B));
        if (!Unsafe.IsNullRef(ref touch))
        {
            touch.Announced = true;
        }
    }

    private void DeliverContact(ComponentHooks hook, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var contact = new Contact(self, other, point, normal, relativeVelocity);
        var sceneObject = self.SceneObject;
        DeliverContactTo(sceneObject, hook, contact);
        var bodyObject = self.Owner?.SceneObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, sceneObject))
        {
            DeliverContactTo(bodyObject, hook, contact);
        }
    }

    private void DeliverContactTo(SceneObject sceneObject, ComponentHooks hook, in Contact contact)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if ((component.Hooks & hook) != 0 && component.EnableCalled && !component.IsDestroyed)
            {
                Engine.RunContactHook(component, hook, contact);
            }
        }
    }

    private void DeliverTrigger(ComponentHooks hook, Collider self, Collider other)
    {
        var sceneObject = self.SceneObject;
        DeliverTriggerTo(sceneObject, hook, other);
        var bodyObject = self.Owner?.SceneObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, sceneObject))
        {
            DeliverTriggerTo(bodyObject, hook, other);
        }
    }

    private void DeliverTriggerTo(SceneObject sceneObject, ComponentHooks hook, Collider other)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if ((component.Hooks & hook) != 0 && component.EnableCalled && !component.IsDestroyed)
            {
                Engine.RunTriggerHook(component, hook, other);
            }
        }
    }

    private bool AcceptsRayTarget(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape
        && shapeOwners.TryGetValue(shape.ShapeId, out var collider)
        && (rayHitsTriggers || !collider.IsTrigger)
        && (rayLayerMask & (1 << collider.Layer)) != 0;

    /// <summary>Triggers never make solver contacts; their overlaps are found after the step instead.</summary>
    /// <summary>
    /// Triggers never make solver contacts (their overlaps are found after the step instead), and two
    /// bodies joined by a joint do not collide, so that ragdoll parts can overlap at their joints.
    /// </summary>
    private sealed class PairFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB
                || !physics.shapeOwners.TryGetValue(shapeA.ShapeId, out var a)
                || !physics.shapeOwners.TryGetValue(shapeB.ShapeId, out var b))
            {
                return true;
            }

            if (a.IsTrigger || b.IsTrigger)
            {
                return false;
            }

            return physics.jointedPairs.Count == 0 || a.Owner is null || b.Owner is null
                || !physics.jointedPairs.ContainsKey(BodyPairKey(a.Owner, b.Owner));
        }
    }
}
