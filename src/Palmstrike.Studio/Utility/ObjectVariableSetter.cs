using Palmstrike.Platform.Scenes;
using Palmstrike.Platform.Shared;

namespace Corvane.Utility;

/// <summary>Publishes its own object in a shared variable whenever it is enabled.</summary>
public class ObjectVariableSetter : Component
{
    public SceneObjectVariable? objectVariable;

    protected override void OnEnable() => this.Require(objectVariable, nameof(objectVariable)).Value = SceneObject;
}
