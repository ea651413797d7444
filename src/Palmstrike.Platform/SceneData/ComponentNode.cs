/*
 * Looks up the plan's component in the context instead of creating one.
 */
namespace Palmstrike.Platform.SceneData;

internal sealed class ComponentNode(ComponentPlan plan) : ValueNode
{
    public override object? Build(BuildContext context) => context.Components[plan];
}
