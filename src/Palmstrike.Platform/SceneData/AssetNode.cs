/*
 * Holds only the id; the asset is looked up at Build.
 */
namespace Palmstrike.Platform.SceneData;

internal sealed class AssetNode(string id) : ValueNode
{
    public string Id { get; } = id;

    public override object? Build(BuildContext context) => context.Asset(Id);
}
