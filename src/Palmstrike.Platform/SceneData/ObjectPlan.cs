/*
 * Describes one scene object as a node in a tree, with links up through Parent and down through
 * Children. The file, path, scope, parent and template flag are fixed at construction, while the
 * rest is filled in afterwards.
 */
using System.Numerics;
using System.Text.Json;

namespace Palmstrike.Platform.SceneData;

/// <summary>A scene object as a file describes it, checked and waiting to be built.</summary>
internal sealed class ObjectPlan
{
    /// <summary>
    /// Storing the parent does not add this plan to the parent's Children; unless the caller does
    /// so, a walk from the parent misses it.
    /// </summary>
    public ObjectPlan(DataFile file, string path, LoadScope scope, ObjectPlan? parent, bool isTemplate)
    {
        File = file;
        Path = path;
        Scope = scope;
        Parent = parent;
        IsTemplate = isTemplate;
    }

    public DataFile File { get; }

    public string Path { get; }

    public LoadScope Scope { get; }

    public ObjectPlan? Parent { get; }

    public bool IsTemplate { get; }

    public string? Id { get; set; }

    public string Name { get; set; } = "Object";

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public List<ComponentPlan> Components { get; } = [];

    public List<ObjectPlan> Children { get; } = [];

    /// <summary>The "listen" entries, read once every id of the scope is known.</summary>
    public JsonElement? Listen { get; set; }

    /// <summary>
    /// Walks lazily and depth first, each plan before its children: A with children B and D, where
    /// B holds C, gives A, B, C, D. Adding to a Children list while it is being walked makes the
    /// enumeration throw.
    /// </summary>
    public IEnumerable<ObjectPlan> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Children)
        {
            foreach (var descendant in child.SelfAndDescendants())
            {
                yield return descendant;
            }
        }
    }
}
