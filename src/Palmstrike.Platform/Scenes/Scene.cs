using System.Numerics;

namespace Palmstrike.Platform.Scenes;

/// <summary>
/// The live scene objects of one engine, their templates, and the per-hook lists the frame loop walks.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> updateList = [];
    private readonly List<Component> lateUpdateList = [];
    private readonly List<Component> fixedUpdateList = [];
    private readonly List<SceneObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly Stack<List<SceneObject>> settleLists = new();
    private readonly List<(SceneObject? Object, Component? Component, double DueTime)> delayedDestroys = [];
    private bool listsDirty;
    private int buildDepth;

    internal Scene(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    /// <summary>Every object, live or template, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Top-level live objects.</summary>
    public IEnumerable<SceneObject> RootObjects => objects.Where(o => !o.IsTemplate && !o.IsDestroyed && o.Transform.Parent is null);

    /// <summary>Creates a live, active object (under a parent, or at the top level).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var sceneObject = new SceneObject(this, name, parent?.IsTemplate ?? false) { Building = buildDepth > 0 };
        objects.Add(sceneObject);
        if (parent is not null)
        {
            sceneObject.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }
        else
        {
            RefreshActive(sceneObject);
        }

        return sceneObject;
    }

    /// <summary>Creates a template object: it never runs and is only copied by <see cref="Instantiate"/>.</summary>
    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var sceneObject = new SceneObject(this, name, isTemplate: true);
        objects.Add(sceneObject);
        if (parent is not null)
        {
            sceneObject.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        return sceneObject;
    }

    /// <summary>
    /// Holds back the hooks of everything created until the returned build is completed, so that
    /// a loader can set fields before the components wake up.
    /// </summary>
    public SceneBuild BeginBuild()
    {
        buildDepth++;
        return new SceneBuild(this, objects.Count);
    }

    /// <summary>
    /// Copies an object (live or template) and its descendants into a new live object. The copy's
    /// fields point at the copy's own objects and components where the original pointed inside itself.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy the destroyed object '{original.Name}'.");
        }

        using var build = BeginBuild();
        var copy = TemplateCloner.Clone(this, original, parent);
        build.Complete();
        return copy;
    }

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        using var build = BeginBuild();
        var copy = TemplateCloner.Clone(this, original, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        build.Complete();
        return copy;
    }

    /// <summary>Destroys an object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is null || sceneObject.IsDestroyed || sceneObject.IsDestroyPending)
        {
            return;
        }

        sceneObject.IsDestroyPending = true;
        destroyQueue.Add(sceneObject);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.IsDestroyPending)
        {
            return;
        }

        component.IsDestroyPending = true;
        componentDestroyQueue.Add(component);
    }

    /// <summary>
    /// Destroys an object and its descendants at the end of the first frame in which
    /// <paramref name="delaySeconds"/> of scaled game time have passed; 0 or less is the end of this frame.
    /// </summary>
    public void Destroy(SceneObject? sceneObject, float delaySeconds)
    {
        if (delaySeconds <= 0f)
        {
            Destroy(sceneObject);
        }
        else if (sceneObject is { IsDestroyed: false })
        {
            delayedDestroys.Add((sceneObject, null, Engine.Time.TimeAsDouble + delaySeconds));
        }
    }

    /// <summary>Destroys one component once <paramref name="delaySeconds"/> of scaled game time have passed.</summary>
    public void Destroy(Component? component, float delaySeconds)
    {
        if (delaySeconds <= 0f)
        {
            Destroy(component);
        }
        else if (component is { IsDestroyed: false })
        {
            delayedDestroys.Add((null, component, Engine.Time.TimeAsDouble + delaySeconds));
        }
    }

    /// <summary>
    /// Ends one scene and makes room for the next: destroys every top-level live object except those
    /// marked <see cref="SceneObject.SurvivesSceneChange"/> (templates stay, they belong to the loaded data).
    /// </summary>
    public void ClearForNextScene()
    {
        foreach (var sceneObject in objects.ToArray())
        {
            if (!sceneObject.IsTemplate && !sceneObject.IsDestroyed && sceneObject.Transform.Parent is null && !sceneObject.SurvivesSceneChange)
            {
                DestroyTree(sceneObject);
            }
        }

        CompactIfDirty();
    }

    /// <summary>Destroys an object now. Meant for tools and tests; the game uses <see cref="Destroy(SceneObject)"/>.</summary>
    public void DestroyImmediate(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        DestroyTree(sceneObject);
        CompactIfDirty();
    }

    /// <summary>The first active live object with the tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var sceneObject in objects)
        {
            if (sceneObject.ActiveInHierarchy && !sceneObject.IsDestroyPending && sceneObject.Tag == tag)
            {
                return sceneObject;
            }
        }

        return null;
    }

    public SceneObject[] FindAllWithTag(string tag) =>
        [.. objects.Where(o => o.ActiveInHierarchy && !o.IsDestroyPending && o.Tag == tag)];

    /// <summary>The first live object with the name (active or not), in creation order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var sceneObject in objects)
        {
            if (!sceneObject.IsTemplate && !sceneObject.IsDestroyed && sceneObject.Name == name)
            {
                return sceneObject;
            }
        }

        return null;
    }

    /// <summary>Every live component of a type, in creation order of their objects.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        foreach (var sceneObject in objects)
        {
            if (sceneObject.IsTemplate || sceneObject.IsDestroyed || (!includeInactive && !sceneObject.ActiveInHierarchy))
            {
                continue;
            }

            foreach (var component in sceneObject.ComponentList)
            {
                if (!component.IsDestroyed && component is T match && (includeInactive || component.Enabled))
                {
                    found.Add(match);
                }
            }
        }

        return [.. found];
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var sceneObject in objects)
        {
            if (sceneObject.IsTemplate || sceneObject.IsDestroyed || (!includeInactive && !sceneObject.ActiveInHierarchy))
            {
                continue;
            }

            foreach (var component in sceneObject.ComponentList)
            {
                if (!component.IsDestroyed && component is T match && (includeInactive || component.Enabled))
                {
                    return match;
                }
            }
        }

        return null;
    }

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

    /// <summary>Moves the delayed destructions that are due into this frame's destruction.</summary>
    internal void QueueDelayedDestroys()
    {
        if (delayedDestroys.Count == 0)
        {
            return;
        }

        // Scaled time is a sum of float steps: a destruction due at 2 s lands on the frame reading 1.9999999.
        var now = Engine.Time.TimeAsDouble + 1e-6;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (sceneObject, component, due) = delayedDestroys[i];
            if (due > now)
            {
                continue;
            }

            delayedDestroys.RemoveAt(i);
            if (sceneObject is not null)
            {
                Destroy(sceneObject);
            }
            else
            {
                Destroy(component);
            }
        }
    }

    /// <summary>Carries out the destruction asked for during the frame.</summary>
    internal void FlushDestroyed()
    {
        // Destroying may queue more (an OnDestroy that destroys another object): loop until empty.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            var components = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var component in components)
            {
                DestroyComponent(component);
            }

            var queued = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var sceneObject in queued)
            {
                DestroyTree(sceneObject);
            }
        }

        CompactIfDirty();
    }

    internal void Clear()
    {
        delayedDestroys.Clear();
        foreach (var sceneObject in objects.ToArray())
        {
            if (sceneObject.Transform.Parent is null && !sceneObject.IsDestroyed)
            {
                DestroyTree(sceneObject);
            }
        }

        CompactIfDirty();
    }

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

    private void DestroyTree(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }

        // Disable the whole tree first (children see their parent go inactive), then destroy.
        var all = new List<SceneObject>();
        CollectTree(sceneObject, all);
        foreach (var o in all)
        {
            foreach (var component in o.ComponentList)
            {
                Disable(component);
            }

            Engine.Scheduler.StopAllOn(o);
        }

        foreach (var o in all)
        {
            o.IsDestroyed = true;
            o.ActiveInHierarchy = false;
            foreach (var component in o.ComponentList)
            {
                FinishComponent(component);
            }
        }

        sceneObject.Transform.Parent?.DetachChild(sceneObject.Transform);
        listsDirty = true;
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        Disable(component);
        FinishComponent(component);
        component.SceneObject.ComponentList.Remove(component);
        listsDirty = true;
    }

    private void FinishComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        Engine.Scheduler.StopAll(component);
        Engine.Scheduler.CancelInvoke(component);
        var created = component.Created;
        component.IsDestroyed = true;
        if (created && (component.Hooks & ComponentHooks.Destroy) != 0)
        {
            Engine.RunHook(component, ComponentHooks.Destroy);
        }

        Engine.OnComponentDestroyed(component);
        listsDirty = true;
    }

    private static void CollectTree(SceneObject sceneObject, List<SceneObject> into)
    {
        into.Add(sceneObject);
        foreach (var child in sceneObject.Transform.Children)
        {
            CollectTree(child.SceneObject, into);
        }
    }

    private void CompactIfDirty()
    {
        if (!listsDirty)
        {
            return;
        }

        listsDirty = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        pendingStart.RemoveAll(static c => c.IsDestroyed);
        updateList.RemoveAll(static c => c.IsDestroyed);
        lateUpdateList.RemoveAll(static c => c.IsDestroyed);
        fixedUpdateList.RemoveAll(static c => c.IsDestroyed);
    }
}
