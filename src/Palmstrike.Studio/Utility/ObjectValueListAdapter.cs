using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.Utility;

/// <summary>Lets editor-bound callbacks add scene objects to a shared list and take them out; without a list both do nothing.</summary>
public class ObjectValueListAdapter : Component
{
    public SceneObjectValueList? objectList;

    public void Add(SceneObject value) => objectList?.Add(value);

    public void Remove(SceneObject value) => objectList?.Remove(value);
}
