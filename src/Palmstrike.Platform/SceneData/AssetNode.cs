namespace Palmstrike.Platform.SceneData;

internal sealed class AssetNode(string id) : ValueNode
{
    public override object? Build(BuildContext context) => context.Asset(id);
}
