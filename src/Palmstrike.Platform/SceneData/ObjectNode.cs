/*
 * Resolves a reference to a planned object by looking up what was built for that plan, which must
 * already be in the context's Objects.
 */
namespace Palmstrike.Platform.SceneData;

internal sealed class ObjectNode(ObjectPlan plan, bool asTransform) : ValueNode
{
    public ObjectPlan Plan { get; } = plan;

    public override object? Build(BuildContext context)
    {
        var sceneObject = context.Objects[Plan];
        return asTransform ? sceneObject.Transform : sceneObject;
    }
}
