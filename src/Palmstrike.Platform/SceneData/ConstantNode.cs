/*
 * Holds a value known at read time; every Build returns that same object.
 */
namespace Palmstrike.Platform.SceneData;

internal sealed class ConstantNode(object? value) : ValueNode
{
    public object? Value { get; } = value;

    public override object? Build(BuildContext context) => Value;
}
