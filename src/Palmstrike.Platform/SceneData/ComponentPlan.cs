using System.Text.Json;

namespace Palmstrike.Platform.SceneData;

/// <summary>A component as a file describes it: its type, and the values to set once everything exists.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan(Type type, ObjectPlan owner, string path, JsonElement? element)
    {
        Type = type;
        Owner = owner;
        Path = path;
        Element = element;
    }

    public Type Type { get; }

    public ObjectPlan Owner { get; }

    public string Path { get; }

    public JsonElement? Element { get; }

    public string? Id { get; set; }

    public bool Enabled { get; set; } = true;

    public List<(SettingsMember Member, ValueNode Value)> Values { get; } = [];
}
