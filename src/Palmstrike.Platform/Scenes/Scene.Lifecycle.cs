namespace Palmstrike.Platform.Scenes;

/// <summary>
/// The life cycle the frame loop drives: a build's objects woken together when it ends, activation settled
/// over a whole tree before any hook runs, the start list, and the per-hook run lists.
/// </summary>
public sealed partial class Scene
{
    internal void EndBuild(int firstIndex, bool abandon)
    {
        buildDepth--;

        // An inner build's objects wake with the outermost build; thrown away, they go at once,
        // so an outer build that carries on after a caught failure does not wake them.
        if (buildDepth > 0 && !abandon)
        {
            return;
        }

        if (abandon)
        {
            for (var i = objects.Count - 1; i >= firstIndex; i--)
            {
                if (objects[i].Building)
                {
                    var o = objects[i];
                    o.IsDestroyed = true;
                    foreach (var c in o.ComponentList)
                    {
                        c.IsDestroyed = true;
                    }

                    o.Transform.Parent?.DetachChild(o.Transform);
                    objects.RemoveAt(i);
                    ObjectsChanged();
                }
            }

            return;
        }

        var built = new List<SceneObject>();
        for (var i = firstIndex; i < objects.Count; i++)
        {
            if (objects[i].Building)
            {
                built.Add(objects[i]);
            }
        }

        foreach (var sceneObject in built)
        {
            foreach (var component in sceneObject.ComponentList)
            {
                if ((component.Hooks & ComponentHooks.SettingsApplied) != 0)
                {
                    Engine.RunHook(component, ComponentHooks.SettingsApplied);
                }
            }
        }

        foreach (var sceneObject in built)
        {
            sceneObject.Building = false;
        }

        // Settle every new tree before any of them wakes, as a loaded scene is whole before its first
        // OnCreate: a component waking early finds objects listed after it (its target by tag, say).
        var changed = settleLists.Count > 0 ? settleLists.Pop() : [];
        var builtSet = new HashSet<SceneObject>(built, ReferenceEqualityComparer.Instance);
        foreach (var sceneObject in built)
        {
            var parent = sceneObject.Transform.Parent?.SceneObject;
            if (parent is null || !builtSet.Contains(parent))
            {
                SettleActive(sceneObject, changed);
            }
        }

        WakeOrSleep(changed);
    }

    internal void OnComponentAdded(Component component)
    {
        var sceneObject = component.SceneObject;
        if (sceneObject.ActiveInHierarchy)
        {
            Wake(component);
        }
    }

    /// <summary>
    /// Recomputes the active state of an object and its descendants and runs the hooks that follow.
    /// The whole tree's state is settled first, so a component waking up already sees its children
    /// active (a parent's OnCreate can find the components below it).
    /// </summary>
    internal void RefreshActive(SceneObject sceneObject)
    {
        // Waking may switch other objects on or off and come back here: each call takes its own list.
        var changed = settleLists.Count > 0 ? settleLists.Pop() : [];
        SettleActive(sceneObject, changed);
        WakeOrSleep(changed);
    }

    /// <summary>
    /// Runs the hooks that follow settled active states, in the order they were settled, and gives
    /// the list back to the pool.
    /// </summary>
    private void WakeOrSleep(List<SceneObject> changed)
    {
        foreach (var o in changed)
        {
            if (o.ActiveInHierarchy)
            {
                // A component added by another's OnCreate is woken by OnComponentAdded; stop at the count seen now.
                var count = o.ComponentList.Count;
                for (var i = 0; i < count && i < o.ComponentList.Count; i++)
                {
                    if (!o.ActiveInHierarchy)
                    {
                        break;
                    }

                    Wake(o.ComponentList[i]);
                }
            }
            else
            {
                foreach (var component in o.ComponentList)
                {
                    Disable(component);
                }

                Engine.Scheduler.StopAllOn(o);
            }
        }

        changed.Clear();
        settleLists.Push(changed);
    }

    private static void SettleActive(SceneObject sceneObject, List<SceneObject> changed)
    {
        var parent = sceneObject.Transform.Parent?.SceneObject;
        var active = sceneObject.ActiveSelf && !sceneObject.IsTemplate && !sceneObject.IsDestroyed && !sceneObject.Building
            && (parent is null || parent.ActiveInHierarchy);
        if (active != sceneObject.ActiveInHierarchy)
        {
            sceneObject.ActiveInHierarchy = active;
            changed.Add(sceneObject);
        }

        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SettleActive(children[i].SceneObject, changed);
        }
    }

    internal void RefreshComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.Enabled && component.SceneObject.ActiveInHierarchy)
        {
            Wake(component);
        }
        else
        {
            Disable(component);
        }
    }

    internal void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        // Components created by an OnStart wait for the next frame.
        var count = pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var component = pendingStart[i];
            if (component.IsDestroyed || component.Started || !component.EnableCalled)
            {
                continue;
            }

            component.Started = true;
            if ((component.Hooks & ComponentHooks.Start) != 0)
            {
                Engine.RunHook(component, ComponentHooks.Start);
            }

            if (!component.IsDestroyed)
            {
                AddToRunLists(component);
            }
        }

        pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    internal void RunUpdates() => RunList(updateList, ComponentHooks.Update);

    internal void RunLateUpdates() => RunList(lateUpdateList, ComponentHooks.LateUpdate);

    internal void RunFixedUpdates() => RunList(fixedUpdateList, ComponentHooks.FixedUpdate);

    private void Wake(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (!component.Created)
        {
            component.Created = true;
            if ((component.Hooks & ComponentHooks.Create) != 0)
            {
                Engine.RunHook(component, ComponentHooks.Create);
            }

            if (component.IsDestroyed)
            {
                return;
            }

            pendingStart.Add(component);
        }

        if (component.Enabled && !component.EnableCalled && component.SceneObject.ActiveInHierarchy)
        {
            component.EnableCalled = true;
            if ((component.Hooks & ComponentHooks.Enable) != 0)
            {
                Engine.RunHook(component, ComponentHooks.Enable);
            }
        }
    }

    private void Disable(Component component)
    {
        if (!component.EnableCalled)
        {
            return;
        }

        component.EnableCalled = false;
        if ((component.Hooks & ComponentHooks.Disable) != 0)
        {
            Engine.RunHook(component, ComponentHooks.Disable);
        }
    }

    private void AddToRunLists(Component component)
    {
        if (component.InRunLists)
        {
            return;
        }

        component.InRunLists = true;
        if ((component.Hooks & ComponentHooks.Update) != 0)
        {
            updateList.Add(component);
        }

        if ((component.Hooks & ComponentHooks.LateUpdate) != 0)
        {
            lateUpdateList.Add(component);
        }

        if ((component.Hooks & ComponentHooks.FixedUpdate) != 0)
        {
            fixedUpdateList.Add(component);
        }
    }

    private void RunList(List<Component> list, ComponentHooks hook)
    {
        // Components started during this pass join the list at its end and are skipped until next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var component = list[i];
            if (component.EnableCalled && !component.IsDestroyed)
            {
                Engine.RunHook(component, hook);
            }
        }
    }
}
