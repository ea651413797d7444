using Palmstrike.Platform.Scenes;

namespace Corvane.Utility;

/// <summary>Names the object an editor should select instead of this one; the running game ignores it.</summary>
public class SelectParent : Component
{
    public SceneObject? targetSelection;
}
