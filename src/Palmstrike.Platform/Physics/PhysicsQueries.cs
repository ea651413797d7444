/*
 * Answers ray casts through the library's collision tree and turns the shape hit back into a
 * Collider through the registry. A cast hands its layer mask and trigger choice to the cached
 * filter through two fields, so casts on one instance must not overlap. Bounds skip the tree and
 * come from the collider's own shape and body pose.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// Owns the questions asked of the world between steps: ray casts (layer-masked, triggers optional) and
/// collider bounds. Each first pushes poses that code changed, so the answer matches the transforms.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>
    /// Keeps an infinite maxDistance finite before it reaches the library.
    /// </summary>
    private const float RayLimit = 1e30f;

    private readonly World world;
    private readonly PhysicsRegistry registry;
    private readonly PoseSync poses;

    // Cached: a filter lambda that captured state would allocate on every cast.
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly DynamicTree.RayCastFilterPost rayOutsideStart;
    private int rayLayerMask;
    private bool rayHitsTriggers;

    public PhysicsQueries(World world, PhysicsRegistry registry, PoseSync poses)
    {
        this.world = world;
        this.registry = registry;
        this.poses = poses;
        rayFilter = AcceptsRayTarget;
        // Drops hits at distance zero, so a shape reporting one at the origin cannot be the
        // answer.
        rayOutsideStart = static result => result.Lambda > 0f;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        Collider.ThrowIfInvalid(origin, nameof(origin));
        hit = default;
        var length = direction.Length();
        // Written as negations so that NaN fails too; a zero or overflowing length also means no
        // hit.
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance >= 0))
        {
            return false;
        }

        poses.PushChangedPoses();
        // With a unit direction lambda is a distance: direction (0, 0, 5) and lambda 3 give origin
        // + (0, 0, 3).
        var unit = direction / length;
        rayLayerMask = layerMask;
        rayHitsTriggers = hitTriggers;
        if (!world.DynamicTree.RayCast(origin, unit, MathF.Min(maxDistance, RayLimit), rayFilter, rayOutsideStart, out var proxy, out var normal, out var lambda)
            || proxy is not RigidBodyShape shape
            || !registry.TryGetCollider(shape, out var collider))
        {
            return false;
        }

        hit = new RaycastHit(origin + (unit * lambda), normal, lambda, collider);
        return true;
    }

    public Bounds GetBounds(Collider collider)
    {
        poses.PushChangedPoses();
        if (collider.Shape is not { } shape || collider.JitterBody is not { } body)
        {
            // Without a shape or body the answer is a point at the transform.
            return new Bounds(collider.Transform.Position, Vector3.Zero);
        }

        var orientation = body.Orientation;
        var position = body.Position;
        shape.CalculateBoundingBox(in orientation, in position, out var box);
        return Bounds.FromMinMax(box.Min, box.Max);
    }

    /// <summary>
    /// Layer 3 passes only if the mask has bit 8 set; unregistered shapes never pass.
    /// </summary>
    private bool AcceptsRayTarget(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape
        && registry.TryGetCollider(shape, out var collider)
        && (rayHitsTriggers || !collider.IsTrigger)
        && (rayLayerMask & (1 << collider.Layer)) != 0;
}
