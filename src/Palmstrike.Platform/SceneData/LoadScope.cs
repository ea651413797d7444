namespace Palmstrike.Platform.SceneData;

/// <summary>
/// The ids that "#id" references can reach: the scene's objects and components (plus the template
/// roots), or one template's own. A template cannot see the scene's objects, so that its copies
/// never depend on what happens to be loaded around them.
/// </summary>
internal sealed class LoadScope
{
    private readonly Dictionary<string, (object Plan, string Where)> ids = new(StringComparer.Ordinal);

    public LoadScope(string description)
    {
        Description = description;
    }

    /// <summary>"the scene" or "the template 'level1'", for messages.</summary>
    public string Description { get; }

    public IEnumerable<string> Ids => ids.Keys;

    /// <summary>Adds an object or component plan under an id; returns where the id was first used when it is taken.</summary>
    public string? TryAdd(string id, object plan, string where)
    {
        if (ids.TryGetValue(id, out var existing))
        {
            return existing.Where;
        }

        ids.Add(id, (plan, where));
        return null;
    }

    public object? Find(string id) => ids.TryGetValue(id, out var entry) ? entry.Plan : null;
}
