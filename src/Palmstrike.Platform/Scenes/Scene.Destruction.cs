namespace Palmstrike.Platform.Scenes;

/// <summary>
/// Destruction: asked for during the frame and carried out at its end, after a delay of game time, or at once
/// for tools; components finished in order and the run lists compacted afterwards.
/// </summary>
public sealed partial class Scene
{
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
        ObjectsChanged();
        pendingStart.RemoveAll(static c => c.IsDestroyed);
        updateList.RemoveAll(static c => c.IsDestroyed);
        lateUpdateList.RemoveAll(static c => c.IsDestroyed);
        fixedUpdateList.RemoveAll(static c => c.IsDestroyed);
    }
}
