using System.Collections;
using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Palmstrike.Platform.SceneData;

/// <summary>
/// A value read and checked from a file, built only once every object and asset exists.
/// Checking and building are split so that a bad file builds nothing.
/// </summary>
internal abstract class ValueNode
{
    public abstract object? Build(BuildContext context);
}

internal sealed class ConstantNode(object? value) : ValueNode
{
    public object? Value { get; } = value;

    public override object? Build(BuildContext context) => Value;
}

internal sealed class AssetNode(string id) : ValueNode
{
    public override object? Build(BuildContext context) => context.Asset(id);
}

internal sealed class ObjectNode(ObjectPlan plan, bool asTransform) : ValueNode
{
    public ObjectPlan Plan { get; } = plan;

    public override object? Build(BuildContext context)
    {
        var sceneObject = context.Objects[Plan];
        return asTransform ? sceneObject.Transform : sceneObject;
    }
}

internal sealed class ComponentNode(ComponentPlan plan) : ValueNode
{
    public override object? Build(BuildContext context) => context.Components[plan];
}

internal sealed class ListNode(Type elementType, bool asArray, ValueNode[] items) : ValueNode
{
    public override object? Build(BuildContext context)
    {
        if (asArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (var i = 0; i < items.Length; i++)
            {
                array.SetValue(items[i].Build(context), i);
            }

            return array;
        }

        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Length)!;
        foreach (var item in items)
        {
            list.Add(item.Build(context));
        }

        return list;
    }
}

/// <summary>A plain record (or a reference value object) with the members the file set.</summary>
internal sealed class RecordNode(
    Type type,
    IReadOnlyList<(SettingsMember Member, ValueNode Value)> members,
    System.Reflection.ConstructorInfo? constructor = null,
    IReadOnlyList<ValueNode>? arguments = null) : ValueNode
{
    public override object? Build(BuildContext context)
    {
        var record = constructor is null
            ? Activator.CreateInstance(type, nonPublic: true)!
            : constructor.Invoke([.. arguments!.Select(a => a.Build(context))]);
        foreach (var (member, value) in members)
        {
            member.SetValue(record, value.Build(context));
        }

        return record;
    }
}

/// <summary>One callback of a callback list: the target, the method and an optional fixed argument.</summary>
internal sealed record BindingNode(ValueNode Target, string Method, ValueNode? Argument);

internal sealed class CallbackListNode(Type listType, IReadOnlyList<BindingNode> bindings) : ValueNode
{
    public override object? Build(BuildContext context)
    {
        var built = new List<CallbackBinding>(bindings.Count);
        foreach (var binding in bindings)
        {
            built.Add(new CallbackBinding
            {
                Target = binding.Target.Build(context),
                Method = binding.Method,
                Argument = binding.Argument?.Build(context),
                HasArgument = binding.Argument is not null,
            });
        }

        // Resolving now turns every binding into a delegate once, so a raise never looks a method up.
        switch (Activator.CreateInstance(listType))
        {
            case CallbackList plain:
                plain.Bindings = built;
                plain.Log = context.Engine.Log;
                plain.Resolve();
                return plain;
            case var typed:
                listType.GetProperty(nameof(CallbackList.Bindings))!.SetValue(typed, built);
                listType.GetProperty(nameof(CallbackList.Log))!.SetValue(typed, context.Engine.Log);
                listType.GetMethod(nameof(CallbackList.Resolve))!.Invoke(typed, null);
                return typed;
        }
    }
}
