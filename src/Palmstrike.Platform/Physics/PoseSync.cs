using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Palmstrike.Platform.Diagnostics;
using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// Owns the agreement between transforms and the physics library's poses: before a step (or a query),
/// poses that code changed are pushed to the bodies and static colliders; after a step, the bodies' poses
/// are written back to the transforms, parents first.
/// </summary>
internal sealed class PoseSync(World world, PhysicsRegistry registry, Scene scene, Log log)
{
    // The poses as of the last push: while no transform has moved and no body or collider has come or gone
    // since, a push would find every pose already where it is.
    private long pushed = -1;

    private long Version => scene.PoseChanges + registry.Changes;

    /// <summary>Pushes poses that code changed since the last step to the bodies and static colliders.</summary>
    public void PushChangedPoses()
    {
        if (Version == pushed)
        {
            return;
        }

        PlaceStaticColliders();
        foreach (var rigidbody in registry.Bodies)
        {
            PushMovedTransform(rigidbody);
        }

        pushed = Version;
    }

    /// <summary>Writes the stepped poses back to the transforms, carrying out the moves code asked for.</summary>
    public void WriteBack()
    {
        // The bodies' transforms take the stepped poses, which the bodies already have: when the poses were
        // all pushed before, they still are after (colliders on a body's children keep their place on it).
        var inStep = Version == pushed;
        var bodies = registry.Bodies;
        if (registry.BodyOrderDirty)
        {
            // Parents first, so that a child body's world pose is not shifted by its parent's write.
            bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));
            registry.BodyOrderDirty = false;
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

        if (inStep)
        {
            pushed = Version;
        }
    }

    /// <summary>
    /// Where <paramref name="child"/> sits in <paramref name="ancestor"/>'s frame, in world units. Built
    /// from the local values alone, so that it does not drift while the ancestor moves.
    /// </summary>
    public static void RelativePose(Transform child, Transform ancestor, out Vector3 position, out Quaternion rotation)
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

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private void PushMovedTransform(Rigidbody rigidbody)
    {
        var body = rigidbody.Body!;
        var transform = rigidbody.Transform;
        var position = transform.Position;
        if (!IsFinite(position) || !IsFinite(transform.Rotation))
        {
            // One bad pose would spread through every contact; keep the body where it was.
            log.Error($"{rigidbody.SceneObject.Path}/Rigidbody: the object was moved to a pose that is not a number; the body keeps its last pose.");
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

    /// <summary>Moves static colliders to their transforms; a pose that is not a number leaves one where it was.</summary>
    private void PlaceStaticColliders()
    {
        var colliders = registry.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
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
                registry.Rebuild(collider);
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
            registry.Rebuild(collider);
        }
    }
}
