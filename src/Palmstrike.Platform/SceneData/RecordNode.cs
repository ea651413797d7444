/*
 * Builds a fresh instance on each call, first creating it and then setting the listed members from
 * their own built nodes.
 */
namespace Palmstrike.Platform.SceneData;

/// <summary>A plain record (or a reference value object) with the members the file set.</summary>
internal sealed class RecordNode(
    Type type,
    IReadOnlyList<(SettingsMember Member, ValueNode Value)> members,
    System.Reflection.ConstructorInfo? constructor = null,
    IReadOnlyList<ValueNode>? arguments = null) : ValueNode
{
    public IReadOnlyList<(SettingsMember Member, ValueNode Value)> Members => members;

    public override object? Build(BuildContext context)
    {
        // Without a constructor, a class needs a parameterless one, which may be non-public. With
        // one, arguments must be non-null and in parameter order.
        var record = constructor is null
            ? Activator.CreateInstance(type, nonPublic: true)!
            : constructor.Invoke([.. arguments!.Select(a => a.Build(context))]);
        // Members are set after construction, so they can override what the constructor assigned.
        foreach (var (member, value) in members)
        {
            member.SetValue(record, value.Build(context));
        }

        return record;
    }
}
