using System.Numerics;

namespace Palmstrike.Platform.Scenes;

/// <summary>
/// The live scene objects of one engine, their templates, and the per-hook lists the frame loop walks.
/// This part makes, copies and finds objects; its life cycle and its destruction are the other parts.
/// </summary>
public sealed partial class Scene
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
    private readonly Dictionary<string, SceneObject?> tagged = new(StringComparer.Ordinal);
    private bool listsDirty;
    private long objectChanges;
    private long taggedVersion = -1;
    private int buildDepth;

    internal Scene(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    /// <summary>Counts the moves of transforms (a pose, a scale or a parent that changed), so the physics knows when nothing moved.</summary>
    internal long PoseChanges { get; set; }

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
        ObjectsChanged();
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
        ObjectsChanged();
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

    /// <summary>The first active live object with the tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        // Asked every frame by several components; the answer only changes when an object comes, goes,
        // wakes, sleeps or changes its tag, so it is kept until then instead of walking every object again.
        if (tag is null)
        {
            return ScanForTag(tag);
        }

        if (taggedVersion != objectChanges)
        {
            tagged.Clear();
            taggedVersion = objectChanges;
        }

        if (!tagged.TryGetValue(tag, out var found))
        {
            found = ScanForTag(tag);
            tagged[tag] = found;
        }

        return found;
    }

    /// <summary>Something <see cref="FindWithTag"/> reads changed: an object's tag, life or activity, or the list of objects.</summary>
    internal void ObjectsChanged() => objectChanges++;

    private SceneObject? ScanForTag(string? tag)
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
}
