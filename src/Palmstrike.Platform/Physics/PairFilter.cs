using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// Owns which shape pairs the physics library may make solver contacts for. Triggers never do (their
/// overlaps are found after the step instead), and two bodies joined by a joint do not collide, so that
/// ragdoll parts can overlap at their joints.
/// </summary>
internal sealed class PairFilter(PhysicsRegistry registry) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB
            || !registry.TryGetCollider(shapeA, out var a)
            || !registry.TryGetCollider(shapeB, out var b))
        {
            return true;
        }

        if (a.IsTrigger || b.IsTrigger)
        {
            return false;
        }

        return !registry.HasJointedPairs || a.Owner is null || b.Owner is null || !registry.AreJointed(a.Owner, b.Owner);
    }
}
