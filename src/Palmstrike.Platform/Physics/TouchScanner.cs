using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// Owns the reading of what touched in a step from the physics library: the solver's contacts, and the
/// overlaps of triggers (which make no solver contacts), found by asking the broad phase's tree for what
/// lies in each trigger's box. What it finds goes to the <see cref="ContactTracker"/>.
/// </summary>
internal sealed class TouchScanner(World world, PhysicsRegistry registry, ContactTracker tracker)
{
    private readonly List<Collider> triggers = [];

    /// <summary>Triggers go first, so that a body entering an area in the step it strikes something is already inside when the strike is heard.</summary>
    public void Scan()
    {
        FindTriggerOverlaps();
        FindContacts();
    }

    private void FindTriggerOverlaps()
    {
        var tree = world.DynamicTree;
        var colliders = registry.Colliders;
        var firstEvent = tracker.Events.Count;
        triggers.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (collider.Shape is not { } shape)
            {
                continue;
            }

            var orientation = collider.JitterBody!.Orientation;
            var position = collider.JitterBody.Position;
            shape.CalculateBoundingBox(in orientation, in position, out collider.StepBox);
            if (collider.IsTrigger)
            {
                triggers.Add(collider);
            }
        }

        if (triggers.Count == 0)
        {
            return;
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            // The tree holds each shape in the box it had when the step began, widened by its velocity;
            // one that moved further (stopped by the solver, sent by code) is placed anew, so no overlap is missed.
            var collider = colliders[i];
            if (collider.Shape is { } shape && !tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(in collider.StepBox))
            {
                shape.UpdateWorldBoundingBox();
                tree.Update(shape);
            }
        }

        foreach (var trigger in triggers)
        {
            var sink = new TriggerSink(this, trigger);
            tree.Query(ref sink, in trigger.StepBox);
        }

        tracker.SortSince(firstEvent);
    }

    /// <summary>Tests one candidate the tree found in a trigger's box.</summary>
    private void TestCandidate(Collider trigger, IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape candidate
            || !registry.TryGetCollider(candidate, out var other)
            || ReferenceEquals(other, trigger)
            || other.Shape is null

            // A pair of triggers is tested once, from the one with the lower id.
            || (other.IsTrigger && other.Id < trigger.Id)
            || (trigger.Owner is null && other.Owner is null)
            || (trigger.Owner is not null && ReferenceEquals(trigger.Owner, other.Owner))
            || JBoundingBox.Disjoint(in trigger.StepBox, in other.StepBox))
        {
            return;
        }

        var shapeA = trigger.Shape!;
        var shapeB = other.Shape;
        var orientationA = trigger.JitterBody!.Orientation;
        var orientationB = other.JitterBody!.Orientation;
        var positionA = trigger.JitterBody.Position;
        var positionB = other.JitterBody.Position;
        if (NarrowPhase.Overlap(in shapeA, in shapeB, in orientationA, in orientationB, in positionA, in positionB))
        {
            var min = JVector.Max(in trigger.StepBox.Min, in other.StepBox.Min);
            var max = JVector.Min(in trigger.StepBox.Max, in other.StepBox.Max);
            tracker.Seen(other, trigger, isTrigger: true, (Vector3)(min + max) * 0.5f, Vector3.Zero);
        }
    }

    private void FindContacts()
    {
        var firstEvent = tracker.Events.Count;
        foreach (ref var data in world.RawData.ActiveContacts)
        {
            // Low bits: contact points valid now; high bits: points the solver pushed on in this step.
            // Either counts as touching, so a body stopped short by a swept (continuous) contact still reports it.
            var mask = (data.UsageMask | (data.UsageMask >> 4)) & ContactData.MaskContactAll;
            if (mask == 0
                || !registry.TryGetCollider(data.Key.Key1, out var first)
                || !registry.TryGetCollider(data.Key.Key2, out var second))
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
                tracker.Seen(second, first, isTrigger: false, point, normal);
            }
            else
            {
                tracker.Seen(first, second, isTrigger: false, point, normal);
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
        tracker.SortSince(firstEvent);
    }

    private readonly struct TriggerSink(TouchScanner scanner, Collider trigger) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => scanner.TestCandidate(trigger, item);
    }
}
