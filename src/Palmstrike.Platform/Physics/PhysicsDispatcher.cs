using Palmstrike.Platform.Scenes;

namespace Palmstrike.Platform.Physics;

/// <summary>
/// Owns the delivery of a step's contact and trigger news to components: the only part of the physics
/// layer that knows components. Each piece of news goes to both colliders' objects (and to the object of
/// the body a collider rides on), through one routine for every kind.
/// </summary>
internal sealed class PhysicsDispatcher(Engine engine, ContactTracker tracker)
{
    public void Dispatch()
    {
        // Handlers may end pairs (by switching a collider off); those ends join the list and go out in this pass.
        var events = tracker.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind is not (PhysicsEventKind.ContactEnd or PhysicsEventKind.TriggerExit))
            {
                if (!e.A.Registered || !e.B.Registered)
                {
                    // A handler earlier in this pass switched one of them off; its end has been settled.
                    continue;
                }

                tracker.MarkAnnounced(e);
            }

            var hook = HookOf(e.Kind);
            Deliver(hook, new Contact(e.A, e.B, e.Point, e.Normal, e.RelativeVelocity));
            Deliver(hook, new Contact(e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity));
        }

        events.Clear();
    }

    private static ComponentHooks HookOf(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.ContactBegin => ComponentHooks.ContactBegin,
        PhysicsEventKind.ContactStay => ComponentHooks.ContactStay,
        PhysicsEventKind.ContactEnd => ComponentHooks.ContactEnd,
        PhysicsEventKind.TriggerEnter => ComponentHooks.TriggerEnter,
        _ => ComponentHooks.TriggerExit,
    };

    /// <summary>Tells the receiving collider's object, and its body's object when that is another one.</summary>
    private void Deliver(ComponentHooks hook, in Contact contact)
    {
        var self = contact.ThisCollider;
        var sceneObject = self.SceneObject;
        DeliverTo(sceneObject, hook, contact);
        var bodyObject = self.Owner?.SceneObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, sceneObject))
        {
            DeliverTo(bodyObject, hook, contact);
        }
    }

    private void DeliverTo(SceneObject sceneObject, ComponentHooks hook, in Contact contact)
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
                engine.RunPhysicsHook(component, hook, contact);
            }
        }
    }
}
