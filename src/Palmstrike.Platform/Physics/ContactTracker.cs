using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// Owns which collider pairs touch (or overlap, for triggers) from one step to the next, and turns what
/// each step saw into begin, stay, end, enter and exit news, queued for the dispatcher. It works on our
/// colliders alone: whoever reads the physics library's data tells it what touched.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<long, Touch> touching = [];
    private readonly List<long> endedKeys = [];

    /// <summary>News of the current step, in delivery order; handlers may add ends while it is delivered.</summary>
    public List<PhysicsEvent> Events { get; } = [];

    /// <summary>The step being reported; a pair not seen in it has ended.</summary>
    public long Step { get; private set; }

    public int TouchingPairCount => touching.Count;

    public bool IsEmpty => touching.Count == 0;

    public void BeginStep() => Step++;

    /// <summary>Records that a pair touches in this step, queueing a begin (or enter) or a stay.</summary>
    public void Seen(Collider a, Collider b, bool isTrigger, Vector3 point, Vector3 normalFromBToA)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            normalFromBToA = -normalFromBToA;
        }

        var key = PairKey(a, b);
        ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, key, out var existed);
        if (existed && touch.LastStep == Step)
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
        touch.LastStep = Step;
        touch.Point = point;
        touch.Normal = normalFromBToA;
        if (isTrigger && existed)
        {
            return;
        }

        var kind = isTrigger ? PhysicsEventKind.TriggerEnter : existed ? PhysicsEventKind.ContactStay : PhysicsEventKind.ContactBegin;
        Events.Add(new PhysicsEvent(kind, a, b, point, normalFromBToA, VelocityOf(a) - VelocityOf(b)));
    }

    /// <summary>
    /// Puts the news queued since <paramref name="first"/> in the order of the pairs' ids, so that the
    /// order follows the scene alone, not the order in which the physics library happened to find them.
    /// </summary>
    public void SortSince(int first)
    {
        // An insertion sort: a step holds few new touches, and List.Sort would allocate a comparison delegate.
        for (var i = first + 1; i < Events.Count; i++)
        {
            var moving = Events[i];
            var key = PairKey(moving.A, moving.B);
            var j = i - 1;
            while (j >= first && PairKey(Events[j].A, Events[j].B) > key)
            {
                Events[j + 1] = Events[j];
                j--;
            }

            Events[j + 1] = moving;
        }
    }

    /// <summary>Ends every pair that was not seen in this step.</summary>
    public void EndUnseen()
    {
        foreach (var (key, touch) in touching)
        {
            if (touch.LastStep != Step)
            {
                QueueEnd(touch);
                endedKeys.Add(key);
            }
        }

        RemoveEnded();
    }

    /// <summary>Ends every pair of a collider that leaves the world.</summary>
    public void EndPairsOf(Collider collider)
    {
        foreach (var (key, touch) in touching)
        {
            if (ReferenceEquals(touch.A, collider) || ReferenceEquals(touch.B, collider))
            {
                QueueEnd(touch);
                endedKeys.Add(key);
            }
        }

        RemoveEnded();
    }

    /// <summary>The pair's begin (or enter) has gone out, so it owes an end when it parts.</summary>
    public void MarkAnnounced(in PhysicsEvent e)
    {
        ref var touch = ref CollectionsMarshal.GetValueRefOrNullRef(touching, PairKey(e.A, e.B));
        if (!Unsafe.IsNullRef(ref touch))
        {
            touch.Announced = true;
        }
    }

    private static long PairKey(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    private static Vector3 VelocityOf(Collider collider) => collider.Owner?.StepStartVelocity ?? Vector3.Zero;

    private void RemoveEnded()
    {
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
        Events.Add(new PhysicsEvent(kind, touch.A, touch.B, touch.Point, touch.Normal, VelocityOf(touch.A) - VelocityOf(touch.B)));
    }
}
